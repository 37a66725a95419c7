using System.Globalization;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// Edits the value of one custom event: a slider for speed and tilt, hue, saturation and value sliders with a
/// preview and a hex field for a colour, step buttons for the rest (border, kit, preset and the like).
/// </summary>
public sealed class ValuePopup : Behaviour
{
    public Text? title, valueText;
    public Other? target;
    public Slider? slider;
    public GameObject? sliderRow, colourRow, stepRow, borderRow;
    public PopupValueKit? kitRow;
    /// <summary>A shake being placed: nothing is added until the duration is confirmed.</summary>
    public (int column, int t)? pendingShake;
    public const float ShakeMin = 1, ShakeMax = 10;
    /// <summary>Animation values that begin and end a shake.</summary>
    public const int ShakeBegin = 215, ShakeEnd = 211;
    public readonly Image?[] borderButtons = new Image?[4];
    public Color borderIdle = new(0.22f, 0.24f, 0.38f, 1f), borderChosen = new(0.95f, 0.6f, 0.2f, 1f);
    public readonly Slider?[] hsv = new Slider?[3];
    public Image? preview;
    public InputField? hexField;
    private bool _loading;

    public const float SpeedMin = 10, SpeedMax = 50, TiltMin = -179, TiltMax = 180;

    /// <summary>The shake slider: on confirming, an animation that begins the shake here and one that ends it later.</summary>
    public void OpenShake(int column, int t)
    {
        target = null;
        pendingShake = (column, t);
        GameObject.SetActive(true);
        sliderRow?.SetActive(true);
        colourRow?.SetActive(false);
        borderRow?.SetActive(false);
        stepRow?.SetActive(false);
        kitRow?.GameObject.SetActive(false);
        if (slider != null)
        {
            _loading = true;
            slider.WholeNumbers = true;
            slider.MinValue = ShakeMin;
            slider.MaxValue = ShakeMax;
            slider.SetValueWithoutNotify(ShakeMin);
            _loading = false;
        }
        Refresh();
    }

    /// <summary>The OK button: a pending shake is added as its two animation events, as one undo step.</summary>
    public void Confirm()
    {
        if (pendingShake is { } shake && CreatorUIV2.Instance is { } ui)
        {
            var seconds = (int)(slider?.Value ?? ShakeMin);
            var doc = ui.Document;
            doc.packedItems = true;
            doc.AddOther(shake.column, shake.t + seconds * 1000, Other.TypeCustom.animation, ShakeEnd, false);
            doc.AddOther(shake.column, shake.t, Other.TypeCustom.animation, ShakeBegin, false);
            doc.packedItems = false;
            doc.AddAction(ActionCreator.TypeAction.add, [.. doc.listItemsUndo]);
            doc.listItemsUndo.Clear();
        }
        else if (pendingNew is { } placed && target is { } draft && CreatorUIV2.Instance is { } editor)
            editor.Document.AddOther(placed.column, placed.t, draft.custom, draft.value, false);
        pendingShake = null;
        pendingNew = null;
        Close();
    }

    /// <summary>A new event being placed (its column and time): it joins the track only when the popup is confirmed.</summary>
    public (int column, int t)? pendingNew;
    /// <summary>The value the edited event had when the popup opened, put back when the popup is cancelled.</summary>
    public double originalValue;

    /// <summary>Opens the popup on a new event that is not on the track yet; Cancel leaves nothing behind.</summary>
    public void OpenNew(int column, int t, Other.TypeCustom custom, double value)
    {
        Open(new Other(custom, t, column, value, false));
        pendingNew = (column, t);
    }

    /// <summary>Cancel (or the back key): a new event is not added, an edited one takes back its value.</summary>
    public void Cancel()
    {
        if (pendingNew is null && pendingShake is null && target is { } t && t.value != originalValue)
        {
            t.value = originalValue;
            CreatorUIV2.Instance?.Document.NotifyChanged();
        }
        pendingNew = null;
        target = null;
        Close();
    }

    public void Open(Other other)
    {
        target = other;
        originalValue = other.value;
        pendingNew = null;
        pendingShake = null;
        GameObject.SetActive(true);
        var isSlider = other.custom is Other.TypeCustom.speed or Other.TypeCustom.tilt;
        var isColour = other.custom == Other.TypeCustom.color;
        sliderRow?.SetActive(isSlider);
        colourRow?.SetActive(isColour);
        var isBorder = other.custom == Other.TypeCustom.border;
        borderRow?.SetActive(isBorder);
        var isKit = other.custom == Other.TypeCustom.kit;
        kitRow?.GameObject.SetActive(isKit);
        if (isKit) kitRow?.Show(other);
        stepRow?.SetActive(!isSlider && !isColour && !isBorder && !isKit);
        _loading = true;
        if (isSlider && slider != null)
        {
            var tilt = other.custom == Other.TypeCustom.tilt;
            slider.WholeNumbers = true;
            slider.MinValue = tilt ? TiltMin : SpeedMin;
            slider.MaxValue = tilt ? TiltMax : SpeedMax;
            slider.SetValueWithoutNotify(tilt && other.value >= 180 ? (float)other.value - 360 : (float)other.value);
        }
        if (isColour)
        {
            var (r, g, b) = Unpack(other.value);
            var (h, s, v) = RgbToHsv(r, g, b);
            SetHsvSliders(h * 359, s * 255, v * 255);
        }
        _loading = false;
        Refresh();
    }

    /// <summary>The value slider moved: speed keeps it, a negative tilt is stored as its turn from 360.</summary>
    public void SliderChanged(float v)
    {
        if (!_loading && pendingShake != null) Refresh();
        if (_loading || target is null) return;
        target.value = target.custom == Other.TypeCustom.tilt && v < 0 ? v + 360 : v;
        CreatorUIV2.Instance?.Document.NotifyChanged();
        Refresh();
    }

    /// <summary>One of the hue, saturation or value sliders moved: the event takes the preview's colour.</summary>
    public void ColourChanged()
    {
        if (_loading || target is null) return;
        target.value = Pack(PreviewRgb());
        CreatorUIV2.Instance?.Document.NotifyChanged();
        Refresh();
    }

    /// <summary>The hex field was confirmed: six hex digits set the three sliders; anything else is put back.</summary>
    public void HexConfirmed(string text)
    {
        if (target is null) return;
        var digits = HexaFormat(text);
        if (digits.Length >= 6 && int.TryParse(digits[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            var (h, s, v) = RgbToHsv(rgb >> 16 & 255, rgb >> 8 & 255, rgb & 255);
            _loading = true;
            SetHsvSliders(h * 359, s * 255, Math.Max(rgb >> 16 & 255, Math.Max(rgb >> 8 & 255, rgb & 255)));
            _loading = false;
            ColourChanged();
        }
        else Refresh();
    }

    /// <summary>One of the four border buttons: all, left, right or none.</summary>
    public void ChooseBorder(int state)
    {
        if (target is null || state is < 0 or > 3) return;
        target.value = state;
        CreatorUIV2.Instance?.Document.NotifyChanged();
        Refresh();
    }

    public void Step(int direction)
    {
        if (target is null) return;
        target.value = target.custom switch
        {
            Other.TypeCustom.border => ((int)target.value + direction + 4) % 4,
            Other.TypeCustom.kit => StepKit((int)Math.Round(target.value), direction),
            Other.TypeCustom.preset or Other.TypeCustom.tuto or Other.TypeCustom.animation => Math.Max(0, target.value + direction),
            Other.TypeCustom.speed => Math.Clamp(target.value + direction, SpeedMin, SpeedMax),
            _ => Math.Clamp(target.value + 5 * direction, -90, 90),
        };
        CreatorUIV2.Instance?.Document.NotifyChanged();
        Refresh();
    }

    private static int StepKit(int kit, int direction)
    {
        var allowed = CreatorKits.AllowedKits;
        if (allowed.Count == 0) return kit;
        var at = Math.Max(0, allowed.ToList().IndexOf(kit));
        return allowed[((at + direction) % allowed.Count + allowed.Count) % allowed.Count];
    }

    public void Close()
    {
        pendingShake = null;
        GameObject.SetActive(false);
    }

    private void SetHsvSliders(float h, float s, float v)
    {
        float[] values = [h, s, v];
        for (var i = 0; i < 3; i++)
            if (hsv[i] is { } sl) sl.SetValueWithoutNotify(values[i]);
    }

    private (int r, int g, int b) PreviewRgb()
    {
        var h = (hsv[0]?.Value ?? 0) / 359f;
        var s = (hsv[1]?.Value ?? 0) / 255f;
        var v = (hsv[2]?.Value ?? 0) / 255f;
        var c = HsvToColor(h, s, v);
        return ((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));
    }

    private void Refresh()
    {
        if (pendingShake != null)
        {
            if (title != null) title.Value = CreatorTexts.T("CREATOR_SHAKE_DURATION", "Shake duration in seconds");
            if (valueText != null) valueText.Value = ((int)(slider?.Value ?? ShakeMin)).ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (target is null) return;
        if (title != null) title.Value = ItemText.Name(target.custom);
        if (valueText != null) valueText.Value = target.custom == Other.TypeCustom.tilt && target.value >= 180
            ? (target.value - 360).ToString("0.#", CultureInfo.InvariantCulture)
            : ItemText.Value(target);
        if (target.custom == Other.TypeCustom.border)
            for (var i = 0; i < 4; i++)
                if (borderButtons[i] is { } button) button.Color = i == (int)target.value ? borderChosen : borderIdle;
        if (target.custom != Other.TypeCustom.color) return;
        var (r, g, b) = Unpack(target.value);
        if (preview != null) preview.Color = new Color(r / 255f, g / 255f, b / 255f, 1);
        hexField?.SetTextWithoutNotify(string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}"));
        // The saturation and value bars show where they lead from the current hue.
        var h = (hsv[0]?.Value ?? 0) / 359f;
        if (hsv[1]?.FillRect?.GameObject.GetComponent<Image>() is { } sat) sat.Color = HsvToColor(h, 1, 1);
        if (hsv[2]?.FillRect?.GameObject.GetComponent<Image>() is { } val) val.Color = HsvToColor(h, (hsv[1]?.Value ?? 0) / 255f, 1);
    }

    /// <summary>Only the hex digits of a text, upper-cased, in their order.</summary>
    public static string HexaFormat(string text) =>
        new(text.ToUpperInvariant().Where(c => c is >= '0' and <= '9' or >= 'A' and <= 'F').ToArray());

    public static double Pack((int r, int g, int b) c) => c.r * 1_000_000 + c.g * 1000 + c.b;

    public static (int r, int g, int b) Unpack(double packed)
    {
        var p = (long)packed;
        return ((int)Math.Clamp(p / 1_000_000 % 1000, 0, 255), (int)Math.Clamp(p / 1000 % 1000, 0, 255), (int)Math.Clamp(p % 1000, 0, 255));
    }

    public static Color HsvToColor(float h, float s, float v)
    {
        h = (h % 1 + 1) % 1 * 6;
        var i = (int)MathF.Floor(h) % 6;
        var f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new Color(r, g, b, 1);
    }

    public static (float h, float s, float v) RgbToHsv(int r, int g, int b)
    {
        float rf = r / 255f, gf = g / 255f, bf = b / 255f;
        var max = MathF.Max(rf, MathF.Max(gf, bf));
        var min = MathF.Min(rf, MathF.Min(gf, bf));
        var d = max - min;
        float h = 0;
        if (d > 0)
        {
            if (max == rf) h = (gf - bf) / d % 6;
            else if (max == gf) h = (bf - rf) / d + 2;
            else h = (rf - gf) / d + 4;
            h /= 6;
            if (h < 0) h += 1;
        }
        return (h, max <= 0 ? 0 : d / max, max);
    }
}
