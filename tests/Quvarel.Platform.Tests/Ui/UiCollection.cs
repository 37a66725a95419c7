/*
 * Keeps UI tests from running in parallel with other collections.
 */
namespace Quvarel.Platform.Tests.Ui;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiCollection
{
    public const string Name = "Ui engine";
}
