namespace Quvarel.Community.Registration;

/// <summary>How one registration request ended.</summary>
public enum RegistrationOutcome
{
    None = 0,
    Registered = 1,
    /// <summary>The server answered with no account: the name is taken or not allowed.</summary>
    Refused = 2,
    /// <summary>The request did not reach the server or its answer did not come.</summary>
    Failed = 3,
    /// <summary>A long answer without a usable account record.</summary>
    Malformed = 4,
}
