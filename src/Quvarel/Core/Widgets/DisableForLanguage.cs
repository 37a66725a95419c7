using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;

namespace Quvarel.Core.Widgets;

/// <summary>Switches its object off in the listed languages (by code: "ja", "ar").</summary>
public sealed class DisableForLanguage : Behaviour
{
    public string[] languagesToDisable = [];

    protected override void Start() => Check();
    protected override void OnEnable() => Check();

    private void Check()
    {
        var code = LocalizationService.Instance.CurrentLanguageCode;
        if (languagesToDisable.Contains(code, StringComparer.OrdinalIgnoreCase)) GameObject.SetActive(false);
    }
}
