namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// A bone of a live skeleton: the local transform animations write, and the world transform computed from it
/// (x to the right, y up, in skeleton units): world = (A·x + B·y + WorldX, C·x + D·y + WorldY).
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>World rotation of the bone's x axis, in degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * 180f / MathF.PI;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>Parents must be updated first (the skeleton keeps bones in parent-first order).</summary>
    public void UpdateWorldTransform()
    {
        var rad = Rotation * (MathF.PI / 180f);
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        var s = Skeleton;
        var p = Parent;
        if (p == null)
        {
            A = la * s.ScaleX; B = lb * s.ScaleX;
            C = lc * s.ScaleY; D = ld * s.ScaleY;
            WorldX = X * s.ScaleX + s.X;
            WorldY = Y * s.ScaleY + s.Y;
            return;
        }
        float pa = p.A, pb = p.B, pc = p.C, pd = p.D;
        WorldX = pa * X + pb * Y + p.WorldX;
        WorldY = pc * X + pd * Y + p.WorldY;
        if (!Data.InheritRotation || !Data.InheritScale)
        {
            var psx = MathF.Sqrt(pa * pa + pc * pc);
            var psy = MathF.Sqrt(pb * pb + pd * pd);
            if (!Data.InheritRotation && Data.InheritScale)
            {
                pa = psx * MathF.Sign(s.ScaleX == 0 ? 1 : s.ScaleX); pb = 0; pc = 0; pd = psy * MathF.Sign(s.ScaleY == 0 ? 1 : s.ScaleY);
            }
            else if (Data.InheritRotation)
            {
                // Parent's turn without its scale.
                pa = psx > 1e-6f ? pa / psx : 1f; pc = psx > 1e-6f ? pc / psx : 0f;
                pb = psy > 1e-6f ? pb / psy : 0f; pd = psy > 1e-6f ? pd / psy : 1f;
            }
            else
            {
                pa = s.ScaleX; pb = 0; pc = 0; pd = s.ScaleY;
            }
        }
        A = pa * la + pb * lc; B = pa * lb + pb * ld;
        C = pc * la + pd * lc; D = pc * lb + pd * ld;
    }

    /// <summary>A point in the bone's space taken to skeleton space.</summary>
    public (float X, float Y) LocalToWorld(float x, float y) => (A * x + B * y + WorldX, C * x + D * y + WorldY);

    public override string ToString() => Data.Name;
}
