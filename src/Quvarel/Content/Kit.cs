using Quvarel.Platform.Rendering;

namespace Quvarel.Content;

/// <summary>A visual kit of a level, in its smallest form until kit bundles exist: colours drawn from primitives.</summary>
public class Kit
{
    public int kitNumber;
    public string name = "";
    public float transitionDuration = 2f;
    public Color roadColor = new(0.32f, 0.30f, 0.45f, 1f);
    public Color borderColor = new(0.85f, 0.75f, 0.95f, 1f);
    public Color skyColor = new(0.10f, 0.08f, 0.22f, 1f);
    public Color dustColor = new(1f, 0.92f, 0.55f, 1f);
    public float dustSize = 1f;
}
