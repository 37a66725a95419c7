namespace Quvarel.Platform.Animation;

/// <summary>One animated property of one object, read and written as a float (discrete ones round it).</summary>
internal abstract class BoundProperty
{
    public abstract bool IsDiscrete { get; }
    public abstract float Get();
    public abstract void Set(float value);
}
