namespace Quvarel.Platform.Rendering;

/// <summary>A screen layer that lives inside another one and is therefore never drawn below it.</summary>
internal interface IHostedScreenDrawable : IScreenDrawable
{
    /// <summary>The layer it lives in; null when it stands alone.</summary>
    IScreenDrawable? Host { get; }
}
