/*
 * Tests the name registration popup against a local server: what is sent, how replies are sorted
 * into outcomes, and when a name may be sent again. The constructor fills the static sign-in
 * details before building and showing the popup, since showing depends on them. Tests set Reply
 * and call Press, which types a name, presses the button and steps the engine until the popup is
 * ready again or closed. Reply length matters: up to 50 characters means a refusal, anything
 * longer must hold a usable account.
 */
using Quvarel.Community.Registration;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Ui;
using Quvarel.TestSupport;

namespace Quvarel.Tests.Community;

public sealed class RegisterPopupTests : ServerHarness
{
    /// <summary>
    /// At 75 characters this is well past the refusal length, so it is read as an account.
    /// </summary>
    private const string Account = "[{\"uid\":\"4711\",\"userName\":\"Zed\",\"countryCode\":\"FR\",\"created\":\"2024-01-01\"}]";
    private readonly RegisterPopup _popup;

    public RegisterPopupTests()
    {
        // This flag and the saved details are static and must be set before ShowIfAllowed, or a
        // popup shown by an earlier test could keep this one hidden.
        RegisterPopup.shown = false;
        SaveUtilities.canRegister = true;
        SaveUtilities.registerCountry = "FR";
        SaveUtilities.registerType = "GooglePlay";
        SaveUtilities.registerAuth = "g-123";
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        _popup = RegisterPopupView.Build(canvas);
        _popup.ShowIfAllowed();
        EngineLoop.Step(EngineLoop.FixedStep);
    }

    public override void Dispose()
    {
        SaveUtilities.canRegister = false;
        RegisterPopup.shown = false;
        base.Dispose();
    }

    private int Sent => Server.Requests.Count(r => r.Path.Contains("action=register", StringComparison.Ordinal));

    private RegistrationOutcome Press(string typed)
    {
        _popup.input!.SetTextWithoutNotify(typed);
        // Counted before the press, so that a name stopped locally can be told from one that was
        // sent.
        var before = Sent;
        _popup.Register();
        // The button is locked while a request runs. The loop ends when it unlocks or when a
        // successful registration hides the popup.
        for (var i = 0; i < 200 && !_popup.registerButton!.Interactable && _popup.GameObject.ActiveSelf; i++)
        {
            WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(10));
            EngineLoop.Step(EngineLoop.FixedStep);
        }
        // LastOutcome may still hold the result of an earlier press, so without a new request the
        // answer is None.
        return Sent == before ? RegistrationOutcome.None : _popup.LastOutcome;
    }

    /// <summary>
    /// The length is checked before trimming: "ab" fails, yet "  ab" has four characters and passes
    /// as "ab". Names are cut to 16 and then trimmed, so a space in 16th place leaves 15. An emoji
    /// starting in 16th place would be split in half by the cut and is dropped whole. Blank names
    /// and control characters give null.
    /// </summary>
    [Theory]
    [InlineData("ab", null)]
    [InlineData("  ab", "ab")]
    [InlineData("   ", null)]
    [InlineData("abcdefghijklmnopqrst", "abcdefghijklmnop")]
    [InlineData("abcdefghijklmno pqrs", "abcdefghijklmno")]
    [InlineData("ab\u0007cd", null)]
    [InlineData("abcdefghijklmno\U0001F600", "abcdefghijklmno")]
    public void Typed_names_are_checked_and_cut_before_sending(string typed, string? expected) =>
        Assert.Equal(expected, UserNameRules.Clean(typed));

    /// <summary>
    /// One character over the refusal limit of 50, so the reply is parsed and its account accepted.
    /// </summary>
    [Fact]
    public void A_reply_of_51_characters_with_an_account_registers()
    {
        const string reply = "[{\"uid\":\"4711\",\"userName\":\"Zed\",\"x\":\"12345678901\"}]";
        Assert.Equal(51, reply.Length);
        Reply = _ => TestHttpReply.Text(reply);
        Assert.Equal(RegistrationOutcome.Registered, Press("Zed"));
    }

    [Fact]
    public void A_good_reply_registers_the_player_with_the_signed_in_details()
    {
        Reply = _ => TestHttpReply.Text(Account);
        Assert.Equal(RegistrationOutcome.Registered, Press("  Zed"));

        var fields = FormFields(Server.Requests.Single());
        Assert.Equal(["auth", "authType", "countryCode", "userName", "hash"], fields.Select(f => f.Name));
        // Take(4) leaves out the hash, whose value is not checked here. The name goes out without
        // its leading spaces.
        Assert.Equal(["g-123", "GooglePlay", "FR", "Zed"], fields.Take(4).Select(f => f.Value));
        Assert.Equal("4711", LoadSceneHelper.Instance.GetData(HandOverKeys.RemoteUid, ""));
        Assert.Equal("Zed", LoadSceneHelper.Instance.GetData(HandOverKeys.RemoteName, ""));
        Assert.False(SaveUtilities.canRegister);
        Assert.False(_popup.GameObject.ActiveSelf);

        // Registering cleared canRegister, so even a direct Show leaves the popup hidden.
        _popup.Show();
        Assert.False(_popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Too_short_a_name_shows_the_message_without_a_request()
    {
        Assert.Equal(RegistrationOutcome.None, Press("ab"));
        Assert.Equal(0, Sent);
        // The "taken" message also serves for names that fail the local check.
        Assert.True(_popup.usernameTakenText!.ActiveSelf);
    }

    /// <summary>
    /// The third reply is a well-formed account, but at exactly 50 characters it still counts as a
    /// refusal: length decides before content.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[{\"uid\":\"4711\",\"userName\":\"Zed\",\"x\":\"1234567890\"}]")] // exactly 50 characters
    public void A_refused_name_is_not_sent_twice_in_a_row(string reply)
    {
        Assert.True(reply.Length <= RegisterPopup.RefusalReplyLength);
        Reply = _ => TestHttpReply.Text(reply);
        Assert.Equal(RegistrationOutcome.Refused, Press("Taken"));
        Assert.True(_popup.usernameTakenText!.ActiveSelf);
        Assert.True(_popup.registerButton!.Interactable && _popup.laterButton!.Interactable && _popup.closeButton!.Interactable);

        // The refused name is remembered, so repeating it sends nothing and the count stays at 1;
        // a different name goes out and makes it 2.
        Assert.Equal(RegistrationOutcome.None, Press("Taken"));
        Assert.Equal(1, Sent);
        Press("Other");
        Assert.Equal(2, Sent);
        Assert.True(SaveUtilities.canRegister);
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.RemoteUid));
    }

    /// <summary>
    /// Each reply is over 50 characters and fails in its own way: no JSON, an object instead of a
    /// list, a uid with path characters, and no userName.
    /// </summary>
    [Theory]
    [InlineData("this is a long answer that is not JSON at all, but it is long enough")]
    [InlineData("{\"uid\":\"4711\",\"userName\":\"Zed\",\"countryCode\":\"FR\",\"padding\":\"..........\"}")]
    [InlineData("[{\"uid\":\"../../etc\",\"userName\":\"Zed\",\"countryCode\":\"FR\",\"padding\":\".....\"}]")]
    [InlineData("[{\"uid\":\"4711\",\"countryCode\":\"FR\",\"padding\":\"............................\"}]")]
    public void A_malformed_long_reply_stores_nothing_and_the_name_may_be_tried_again(string reply)
    {
        Assert.True(reply.Length > RegisterPopup.RefusalReplyLength);
        Reply = _ => TestHttpReply.Text(reply);
        Assert.Equal(RegistrationOutcome.Malformed, Press("Zed"));
        Assert.True(Logged("Registration reply unusable"));
        Assert.True(SaveUtilities.canRegister);
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.RemoteUid));
        Assert.True(_popup.usernameTakenText!.ActiveSelf);

        // A malformed reply says nothing about the name, so the same one may be sent again at
        // once.
        Reply = _ => TestHttpReply.Text(Account);
        Assert.Equal(RegistrationOutcome.Registered, Press("Zed"));
    }

    [Fact]
    public void A_failed_request_leaves_the_player_unregistered_and_free_to_retry()
    {
        // The body is a good account, but the status of 500 wins and nothing is registered.
        Reply = _ => TestHttpReply.Text(Account, 500);
        Assert.Equal(RegistrationOutcome.Failed, Press("Zed"));
        Assert.True(_popup.usernameTakenText!.ActiveSelf);
        Assert.True(SaveUtilities.canRegister);
        Press("Zed");
        // Unlike a refusal, a failure does not block the same name, so the second press sends
        // again.
        Assert.Equal(2, Sent);
    }
}
