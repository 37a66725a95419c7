using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Scenes;

/// <summary>Turns the loading spinner about its own z axis, on real time so it turns while the game is paused.</summary>
public sealed class LoadingAnimation : Behaviour
{
    public static float rotationSpeed = -3f;

    protected override void Update()
    {
        var degrees = rotationSpeed * 60f * Time.UnscaledDeltaTime;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }
}
