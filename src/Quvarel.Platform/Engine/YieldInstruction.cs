namespace Quvarel.Platform.Engine;

/// <summary>Base of the values a frame task yields to wait for something.</summary>
public abstract class YieldInstruction
{
}
