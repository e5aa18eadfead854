/*
 * Runs the consent dialogs in two ways: through a whole launch with LaunchFixture, or alone by
 * registering the launch scene and instantiating a dialog template. Region and stored flags decide
 * which dialog a launch opens; identification sets "NoAdultAgreed" and leads to the policy dialog
 * in region "cn", and the policy dialog sets "Agreed", after which the launch can finish. Region
 * and stored flags must be set before the launch starts. Settings, parental gate and alerts are
 * static, so Dispose puts them back for the next test.
 */
using System.Text;
using Engine.App;
using Engine.Core;
using Engine.Resources;
using Engine.UI;
using Shell.Launch;
using Shell.Store;
using SQLiteExtension;

namespace Shell.Tests.Launch;

/// <summary>The consent dialogs: when they open, how they hold the launch, and what they keep of what is typed.</summary>
public sealed class ConsentGateTests : IDisposable
{
    const string ValidName = "\u5f20\u4e09";            // a two-character name
    const string ValidId = "11010519491231002X";

    readonly LaunchFixture _fx = new();

    /// <summary>
    /// Runs for each test, so a launch has a main app to work with.
    /// </summary>
    public ConsentGateTests() => _fx.ShipMainApp();

    public void Dispose()
    {
        DeploymentSettings.Current = new DeploymentSettings();
        Platform.Host.ParentalGate.Enabled = false;
        Platform.Host.ParentalGate.Clear();
        Platform.Host.AlertDialogs.Clear();                         // the wrong-form alert would take the next test's Escape
        _fx.Dispose();
    }

    /// <summary>
    /// Replaces the settings as a whole, so everything but the region falls back to its default.
    /// </summary>
    static void SetRegion(string region) => DeploymentSettings.Current = new DeploymentSettings { Region = region };

    static SQLite Store => SQLite.Instance;

    /// <summary>
    /// Instances carry the template's name with "(Clone)" appended, which is what the lookup relies
    /// on.
    /// </summary>
    static bool Open(string name) => SceneObject.Find(name + "(Clone)") is not null;

    /// <summary>
    /// The whole text must match. The row with the trailing line break matters because "$" in a
    /// .NET pattern also matches just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("\u5f20\u4e09", true)]
    [InlineData("\u6b27\u9633\u5a1c\u5a1c", true)]
    [InlineData("\u4e00\u9fa5", true)]                  // both ends of the range
    [InlineData("\u5f20", false)]                       // one character
    [InlineData("\u5f20a", false)]                      // a Latin letter
    [InlineData("\u5f20 \u4e09", false)]                // a space
    [InlineData("\u9fa6\u5f20", false)]                 // just past the range
    [InlineData("\u5f20\u4e09\n", false)]               // a trailing line break is not the whole text
    [InlineData("", false)]
    public void The_name_pattern_takes_two_or_more_common_characters_only(string name, bool valid) =>
        Assert.Equal(valid, Identification.IsChinese(name));

    /// <summary>
    /// The long form splits as 110105 + 19491231 + 002X, 18 characters; the short one drops the
    /// century, 110105 + 491231 + 002X, 16 characters. The Arabic-Indic row matters because "\d" in
    /// .NET accepts digits of other scripts.
    /// </summary>
    [Theory]
    [InlineData("11010519491231002X", true)]            // 18 characters with the century
    [InlineData("11010519491231002x", true)]            // lower-case x
    [InlineData("110105491231002X", true)]              // 16 characters without the century
    [InlineData("110105200002290011", true)]            // no check-digit arithmetic
    [InlineData("110105194913310021", false)]           // month 13
    [InlineData("110105194912320021", false)]           // day 32
    [InlineData("11010519491231002", false)]            // 17 characters
    [InlineData("01010519491231002X", false)]           // area code starting with 0
    [InlineData("11010519491231002Y", false)]
    [InlineData("11010519491231002X\n", false)]         // trailing line break
    [InlineData("\u0661\u0661\u0660\u0661\u0660\u0665\u0661\u0669\u0664\u0669\u0661\u0662\u0663\u0661\u0660\u0660\u0662X", false)] // Arabic-Indic digits
    public void The_identity_number_pattern_checks_form_not_check_digit(string id, bool valid) =>
        Assert.Equal(valid, Identification.IsValidChineseId(id));

    /// <summary>
    /// "Agreed" alone silences both dialogs, "NoAdultAgreed" alone skips ahead to the policy
    /// dialog, and outside "cn" none opens whatever is missing. A null dialog expects both to be
    /// closed.
    /// </summary>
    [Theory]
    [InlineData("cn", false, false, "Identification")]
    [InlineData("cn", false, true, "PolicyGate")]
    [InlineData("cn", true, false, null)]
    [InlineData("", false, false, null)]
    public void The_start_opens_the_dialog_the_stored_flags_call_for(string region, bool agreed, bool noAdultAgreed, string? dialog)
    {
        SetRegion(region);
        Store.SetValue("mainapp", "Agreed", agreed);
        Store.SetValue("mainapp", "NoAdultAgreed", noAdultAgreed);
        _fx.Start();
        _fx.StepToLaunch();

        Assert.Equal(dialog == "Identification", Open("Identification"));
        Assert.Equal(dialog == "PolicyGate", Open("PolicyGate"));
    }

    [Fact]
    public void An_open_dialog_holds_the_launch_until_identification_and_consent_are_given()
    {
        SetRegion("cn");
        var manager = _fx.Start();
        _fx.StepToLaunch();
        _fx.Update.Host.Step(600, 1f / 60);                         // ten seconds: the launch tests every 2 s

        // About five of the launch's checks have passed by now, and none may report the launch as
        // finished while a dialog is open.
        Assert.Empty(_fx.Events("home_loading_finish"));
        Assert.Equal(1f, manager.loadingBarGroup!.Alpha);
        Assert.True(manager.loading!.SceneObject.ActiveSelf);

        var identification = SceneObject.Find("Identification(Clone)")!.GetComponent<Identification>()!;
        identification.in1!.Text = "\u5f20";                        // one character: refused
        identification.in2!.Text = ValidId;
        identification.ClickedYesBtn();
        // A refused name leaves the dialog open and the flag unset, so the user can correct the
        // entry.
        Assert.True(Open("Identification"));
        Assert.False(Store.GetValue("mainapp", "NoAdultAgreed", false));

        identification.in1.Text = ValidName;
        identification.ClickedYesBtn();
        // One frame is enough for the first dialog to disappear and the second to open.
        _fx.Update.Host.Step();
        Assert.False(Open("Identification"));
        Assert.True(Store.GetValue("mainapp", "NoAdultAgreed", false));
        Assert.True(Open("PolicyGate"));
        // 240 frames at 1/60 s are 4 s, long enough for the launch to check again with only the
        // second dialog open.
        _fx.Update.Host.Step(240, 1f / 60);
        Assert.Empty(_fx.Events("home_loading_finish"));

        SceneObject.Find("PolicyGate(Clone)")!.GetComponent<PolicyGate>()!.ClickedYesBtn();
        Assert.True(Store.GetValue("mainapp", "Agreed", false));
        // 200 frames are about 3.3 s, more than the 0.5 s of closing plus the longest wait of 2 s.
        _fx.Update.Host.Step(200, 1f / 60);                          // closing 0.5 s, next test of the dialogs within 2 s
        Assert.Single(_fx.Events("home_loading_finish"));
        Assert.False(Open("PolicyGate"));
    }

    [Fact]
    public void What_is_typed_reaches_neither_the_log_nor_the_journal_nor_the_files()
    {
        SetRegion("cn");
        // Capturing starts before the launch, so its whole log is searched.
        using var log = new LogCapture();
        _fx.Start();
        _fx.StepToLaunch();
        var identification = SceneObject.Find("Identification(Clone)")!.GetComponent<Identification>()!;
        // The added letter makes the first click fail, so both the refused and the accepted path
        // get a chance to leak.
        identification.in1!.Text = ValidName + "a";
        identification.in2!.Text = ValidId;
        identification.ClickedYesBtn();
        identification.in1.Text = ValidName;
        identification.ClickedYesBtn();
        _fx.Update.Host.Step(30);
        // Closed before the files are read, so the search covers the database as it is left on
        // disk.
        Store.CloseDB();

        var logged = string.Join("\n", log.Entries.Select(e => e.Message));
        // Shows that the dialog did log something and the capture works; otherwise the absence of
        // the typed text would prove nothing.
        Assert.Contains("Identification>>>", logged);
        var files = Directory.EnumerateFiles(_fx.Update.Data, "*", SearchOption.AllDirectories).Select(File.ReadAllBytes).ToList();
        // The birth date is searched for on its own as well, to catch a log or file that holds
        // just part of the number.
        foreach (var secret in (string[])[ValidName, ValidId, "19491231"])
        {
            Assert.DoesNotContain(secret, logged);
            // Text may be stored as UTF-8 or UTF-16, and a search for one misses the other.
            foreach (var encoding in (Encoding[])[Encoding.UTF8, Encoding.Unicode])
            {
                var bytes = encoding.GetBytes(secret);
                Assert.DoesNotContain(files, f => f.AsSpan().IndexOf(bytes) >= 0);
            }
        }
    }

    [Fact]
    public void A_valid_identification_outside_the_region_brings_no_policy_dialog()
    {
        LaunchPage.RegisterScene(_fx.Update.Host.World);
        var dialog = SceneObject.Instantiate(EngineResources.Load<SceneObject>("launch/Identification")!).GetComponent<Identification>()!;
        _fx.Update.Host.Step(40, 1f / 60);
        dialog.in1!.Text = ValidName;
        // The short form with a lower-case x, so this also takes the less usual spelling through
        // the dialog itself.
        dialog.in2!.Text = "110105491231002x";
        dialog.ClickedYesBtn();
        _fx.Update.Host.Step();

        Assert.False(Open("Identification"));
        Assert.False(Open("PolicyGate"));
        // The identification is stored even though no policy dialog follows.
        Assert.True(Store.GetValue("mainapp", "NoAdultAgreed", false));
    }

    [Fact]
    public void A_dialog_scales_in_with_input_blocked_and_closing_hides_it_and_calls_back()
    {
        LaunchPage.RegisterScene(_fx.Update.Host.World);
        var gate = SceneObject.Instantiate(EngineResources.Load<SceneObject>("launch/PolicyGate")!).GetComponent<PolicyGate>()!;
        var closed = 0;
        gate.onClose = () => closed++;
        // Ten frames are about 0.17 s, in the middle of the opening; after thirty more, 0.67 s in
        // all, it is over.
        _fx.Update.Host.Step(10, 1f / 60);
        Assert.True(gate.block!.ActiveSelf);
        _fx.Update.Host.Step(30, 1f / 60);
        Assert.False(gate.block.ActiveSelf);
        Assert.Equal(1f, gate.container!.LocalScale.X, 3);

        gate.CloseAni();
        // Input is blocked at once, before a frame runs, so a second click cannot land during the
        // closing.
        Assert.True(gate.block.ActiveSelf);
        _fx.Update.Host.Step(40, 1f / 60);
        Assert.False(gate.SceneObject.ActiveSelf);
        Assert.Equal(1, closed);
        // Closing alone is not consent: only the yes button writes the flag.
        Assert.False(Store.ContainKey("mainapp", "Agreed"));
    }

    // Declining either dialog asks the app to quit and stores nothing, so the dialog returns next time.
    [Theory]
    [InlineData("launch/PolicyGate", "Agreed")]
    [InlineData("launch/Identification", "NoAdultAgreed")]
    public void Declining_a_dialog_quits_the_app_and_stores_nothing(string template, string key)
    {
        LaunchPage.RegisterScene(_fx.Update.Host.World);
        var dialog = SceneObject.Instantiate(EngineResources.Load<SceneObject>(template)!).GetComponent<ConsentDialog>()!;
        _fx.Update.Host.Step(40, 1f / 60);
        // Checked beforehand, so that the true below can only come from the button.
        Assert.False(AppInfo.QuitRequested);

        // The button belongs to the shared base class, so the same test serves both dialogs.
        dialog.noBtn!.OnClick.Invoke();

        Assert.True(AppInfo.QuitRequested);
        Assert.False(Store.ContainKey("mainapp", key));
        // The dialog starts closing, its input blocked.
        Assert.True(dialog.block!.ActiveSelf);
    }

    /// <summary>
    /// GateOff means Escape neither asks nor declines; the other two both make the gate ask, and
    /// only Passes leads to declining.
    /// </summary>
    public enum Grownup { GateOff, Refuses, Passes }

    // Escape declines as the decline control does, once a grown-up passed the gate; otherwise the
    // dialog stays and the key goes no further. A text field in the dialog closes first.
    [Theory]
    [InlineData("launch/PolicyGate", "Agreed", Grownup.GateOff, false)]
    [InlineData("launch/PolicyGate", "Agreed", Grownup.Refuses, false)]
    [InlineData("launch/PolicyGate", "Agreed", Grownup.Passes, false)]
    [InlineData("launch/Identification", "NoAdultAgreed", Grownup.Refuses, false)]
    [InlineData("launch/Identification", "NoAdultAgreed", Grownup.Passes, true)]
    public void Escape_on_a_dialog_declines_only_once_a_grownup_passed_the_gate(string template, string key, Grownup grownup, bool inTextField)
    {
        Platform.Host.ParentalGate.Enabled = grownup != Grownup.GateOff;
        LaunchPage.RegisterScene(_fx.Update.Host.World);
        var page = 0;
        // Registered before the dialog, so it stands for the page behind it. It would consume the
        // key and count it, so a count of 0 shows the dialog let nothing through.
        Engine.Input.BackKey.Register(() => ++page > 0);
        var dialog = SceneObject.Instantiate(EngineResources.Load<SceneObject>(template)!).GetComponent<ConsentDialog>()!;
        _fx.Update.Host.Step(40, 1f / 60);
        if (inTextField)
        {
            // The cast holds because the only row with a text field uses the identification
            // template.
            var field = ((Identification)dialog).in1!;
            EventSystem.Current!.SetSelected(field.SceneObject);
            // The first Escape only takes the focus from the field; the gate is not asked until
            // the second one below.
            PressEscape();
            Assert.False(field.IsFocused);
            Assert.False(Platform.Host.ParentalGate.IsAsking);
        }

        PressEscape();

        Assert.Equal(0, page);
        // Read before the gate is answered, as answering ends the question.
        Assert.Equal(grownup != Grownup.GateOff, Platform.Host.ParentalGate.IsAsking);
        if (grownup == Grownup.Passes) Platform.Host.ParentalGate.Pass();
        if (grownup == Grownup.Refuses) Platform.Host.ParentalGate.Refuse();
        var declined = grownup == Grownup.Passes;
        Assert.Equal(declined, AppInfo.QuitRequested);
        Assert.Equal(declined, dialog.block!.ActiveSelf);
        Assert.False(Store.ContainKey("mainapp", key));
        _fx.Update.Host.Step(40, 1f / 60);                          // a quitting app runs no further frames
        // True in all cases: a refused or ignored Escape leaves the dialog open, and after
        // declining no frames run that could finish closing it.
        Assert.True(dialog.SceneObject.ActiveSelf);
    }

    // A dialog consented to and closed leaves the back key to the page behind it.
    [Fact]
    public void After_consent_Escape_goes_to_the_page_behind_the_closed_dialog()
    {
        Platform.Host.ParentalGate.Enabled = true;
        LaunchPage.RegisterScene(_fx.Update.Host.World);
        var page = 0;
        Engine.Input.BackKey.Register(() => ++page > 0);
        var gate = SceneObject.Instantiate(EngineResources.Load<SceneObject>("launch/PolicyGate")!).GetComponent<PolicyGate>()!;
        _fx.Update.Host.Step(40, 1f / 60);
        PressEscape();
        Platform.Host.ParentalGate.Refuse();
        // While the dialog is open the page does not get the key, even after the gate refused.
        Assert.Equal(0, page);

        gate.ClickedYesBtn();
        // Pressed with no frame in between, while the dialog is still closing, so it has to give
        // up the back key on consent and not when its animation ends.
        PressEscape();

        Assert.Equal(1, page);
        Assert.False(Platform.Host.ParentalGate.IsAsking);
        Assert.False(AppInfo.QuitRequested);
    }

    /// <summary>
    /// A pressed key is handled in the next frame, so the step belongs here and callers can assert
    /// straight away.
    /// </summary>
    void PressEscape()
    {
        _fx.Update.Host.Input.PressKey(Engine.Input.Key.Escape);
        _fx.Update.Host.Step();
    }
}
