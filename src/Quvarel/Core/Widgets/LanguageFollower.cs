using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;

namespace Quvarel.Core.Widgets;

/// <summary>
/// A component that redoes its look whenever the language changes while it is enabled, and once when it is enabled
/// (a hidden panel catches up when it is shown).
/// </summary>
public abstract class LanguageFollower : Behaviour
{
    private LocalizationService? _subscribed;

    /// <summary>Called when enabled and after every language change.</summary>
    protected abstract void FollowLanguage();

    protected override void OnEnable()
    {
        var loc = LocalizationService.Instance;
        if (_subscribed != loc)
        {
            Unsubscribe();
            loc.LanguageChanged += OnLanguageChanged;
            _subscribed = loc;
        }
        FollowLanguage();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.LanguageChanged -= OnLanguageChanged;
        _subscribed = null;
    }

    private void OnLanguageChanged(LanguageInfo _) => FollowLanguage();
}
