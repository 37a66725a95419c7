namespace Quvarel.Core.DevTools;

/// <summary>Keeps a short text scrambled in memory: each slot depends on the one before it. At most 256 characters.</summary>
public sealed class PasswordContainer
{
    public const int Capacity = 256;
    private static int coef;
    private int[]? crypString;
    private int currentPos = -1;

    public PasswordContainer()
    {
        if (coef != 0) return;
        var now = DateTime.Now;
        var rng = new Random(now.Millisecond * now.Second * now.Minute);
        while (coef == 0) coef = rng.Next(-16, 17);
    }

    /// <summary>Appends a character; false when the holder is full.</summary>
    public bool addChar(char c)
    {
        if (crypString == null)
        {
            crypString = new int[Capacity];
            crypString[0] = c + coef;
            currentPos = 0;
            return true;
        }
        if (currentPos + 1 >= Capacity) return false;
        currentPos++;
        crypString[currentPos] = c + coef - crypString[currentPos - 1];
        return true;
    }

    public string getString()
    {
        if (crypString == null) return "";
        var chars = new char[currentPos + 1];
        chars[0] = (char)(crypString[0] - coef);
        for (var i = 1; i <= currentPos; i++) chars[i] = (char)(crypString[i] + crypString[i - 1] - coef);
        return new string(chars);
    }
}
