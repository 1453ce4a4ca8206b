using com.tovikar;

namespace Gemfall.Window.Tests;

/// <summary>
/// The social sign-in given up with a real key or a real click (XTest) while the browser has the
/// player: the game goes quietly back to its login screen, with no failure dialogue.
/// </summary>
[Collection("World")]
public sealed class LoginCancelWindowTests
{
    static readonly (int x, int y, int w, int h) Middle = (340, 200, 600, 320);

    [SkippableTheory]
    [InlineData("the back key")]
    [InlineData("the cancel button")]
    public void A_cancelled_sign_in_returns_quietly_to_the_login_screen(string how)
    {
        Skip.If(XKeys.UnavailableReason is not null, XKeys.UnavailableReason);
        var login = SceneLayout.Of("Main", "FacebookButton");
        // The cancel button shows only during a sign-in, so both events are raised in this process
        // to bring up the overlay before it is measured.
        var overlay = SceneLayout.After("Main", () =>
        {
            TKEventManager.TriggerEvent(new TKPanelEvent("LoadingPanel", TKPanelEvent.PanelEventType.Open));
            TKEventManager.TriggerEvent(new TKEvent(FacebookManager.BrowserShownEvent));
        }, "LoginCancelButton");
        using var display = new PrivateXDisplay();
        using var run = new GameRun();
        run.Environment["DISPLAY"] = display.Name;
        // a browser that takes the page and leaves the player there
        var opened = Path.Combine(run.Folder, "opened.txt");
        // Appends its first argument, the page's address, to opened.txt and exits 0, so the launch
        // succeeds but nobody ever signs in.
        run.Environment["BROWSER"] = run.Write("browser.sh", $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        // The game can run the script only with the execute bit set.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(run.Folder, "browser.sh"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        using var game = run.Launch("--set", "AdsFillRate=0");
        Assert.True(run.LogShows(game, "First interactive frame"), "the game did not start; log:\n" + run.Log);
        // The baseline is taken once the screen has settled, so a late change at startup is not
        // mistaken for an effect of the click.
        var before = XShots.Settled(display.Name, run, "login-cancel", "before");

        XShots.Click(login["FacebookButton"], display.Name);
        // The file appears only once the script has run, so the cancel below always meets a
        // sign-in already in the browser.
        Assert.True(XShots.Until(() => File.Exists(opened), 30), "the sign-in page never reached the browser; log:\n" + run.Log);
        var waiting = XShots.ChangedFrom(before, display.Name, run, "login-cancel", "waiting-" + how.Replace(' ', '-'));
        if (how == "the back key") XKeys.Tap(XKeys.Escape, display.Name);
        else XShots.Click(overlay["LoginCancelButton"], display.Name);
        Assert.True(run.LogShows(game, "Social login cancelled", 30), "the sign-in was not cancelled; log:\n" + run.Log);
        var after = XShots.ChangedFrom(waiting, display.Name, run, "login-cancel", "after-" + how.Replace(' ', '-'));

        // The area holds 600 * 320 = 192,000 pixels, so 500 allows small differences but no
        // dialogue.
        Assert.True(before.CountDifferent(after, Middle.x, Middle.y, Middle.w, Middle.h) < 500, "the login screen did not come back as it was (a dialogue over it?)");
        Assert.DoesNotContain("Login is failed", run.Log);
        using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
        run.Wait(game);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}; log:\n{run.Log}");
    }
}
