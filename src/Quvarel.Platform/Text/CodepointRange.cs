namespace Quvarel.Platform.Text;

/// <summary>An inclusive range of Unicode code points.</summary>
public readonly record struct CodepointRange(int First, int Last)
{
    public bool Contains(int codepoint) => codepoint >= First && codepoint <= Last;

    public int Count => Last - First + 1;
}
