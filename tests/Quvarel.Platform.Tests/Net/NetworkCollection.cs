namespace Quvarel.Platform.Tests.Net;

/// <summary>Tests that change the process-wide reachability and request registry run one at a time.</summary>
[CollectionDefinition("Network", DisableParallelization = true)]
public sealed class NetworkCollection;
