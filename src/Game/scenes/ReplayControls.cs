using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The watch controls over a replayed round: the "Replay of NAME" badge at the top left and a card
/// of speeds, pause and leave at the bottom right. The round's own pause, lobby and options buttons
/// are taken away, since the recording decides when the round pauses.
/// </summary>
public static class ReplayControls
{
    public static ReplayWatchController Build(Transform hud, Transform panels, TimeManager timer, ReplayPlayback watch)
    {
        timer.PauseButton!.gameObject.SetActive(false);
        timer.LobbyButton?.gameObject.SetActive(false);
        timer.OptionButton?.gameObject.SetActive(false);
        timer.LobbyButton = null;
        timer.OptionButton = null;

        // The time-over panel's wallet and finish button are the player's, not the viewer's.
        foreach (var name in new[] { "GemBalance", "FinishButton" })
            if (Find(panels, name) is { } part) part.gameObject.SetActive(false);

        var controller = new GameObject("ReplayWatch").AddComponent<ReplayWatchController>();

        var badge = UiKit.Box(hud, "ReplayBadge", UiKit.Panel, 30);
        badge.raycastTarget = false;
        // As wide as the time and score cards under it, clear of the board.
        UiKit.Place(badge, UiKit.TopLeft, new Vector2(30, -40), new Vector2(300, 64));
        PanelKit.Icon(badge.transform, "ReplayIcon", RoundArt.PlayIcon, new Vector2(0, 0.5f), new Vector2(12, 0), 36);
        controller.badgeText = UiKit.Label(badge.transform, "ReplayBadgeText", "Replay of " + watch.ownerName, 24, TextAnchor.MiddleLeft, UiKit.Accent);
        controller.badgeText.bold = true;
        UiKit.Rect(controller.badgeText.gameObject).Stretch(56, 4, 12, 4);

        // Above the panels, so that the controls still answer while the time-over panel is up.
        var card = UiKit.Box(panels, "ReplayCard", UiKit.Panel, 24);
        UiKit.Place(card, new Vector2(1, 0), new Vector2(-30, 30), new Vector2(300, 232));
        controller.stateText = UiKit.Label(card.transform, "ReplayState", "1× speed", 26, color: UiKit.InkSoft);
        controller.stateText.bold = true;
        UiKit.Place(controller.stateText, UiKit.Top, new Vector2(0, -12), new Vector2(270, 36));

        var speeds = new List<Button>();
        for (int i = 0; i < ReplayWatch.Speeds.Length; i++)
        {
            int speed = ReplayWatch.Speeds[i];
            var b = UiKit.Button(card.transform, $"ReplaySpeed{speed}x", $"{speed}×", () => controller.setSpeed(speed), PanelKit.Neutral, 30);
            UiKit.Place(b, UiKit.Top, new Vector2((i - 1) * 90, -58), new Vector2(80, 64));
            speeds.Add(b);
        }
        controller.speedButtons = [.. speeds];

        var pause = UiKit.Button(card.transform, "ReplayPauseButton", "Pause", controller.togglePause, UiKit.Calm, 30);
        UiKit.Place(pause, UiKit.Bottom, new Vector2(-68, 18), new Vector2(126, 72));
        controller.pauseButton = pause;
        controller.pauseCaption = pause.GetComponentInChildren<Text>();
        var leave = UiKit.Button(card.transform, "ReplayLeaveButton", "Leave", controller.leaveButton, PanelKit.Danger, 30);
        UiKit.Place(leave, UiKit.Bottom, new Vector2(68, 18), new Vector2(126, 72));
        return controller;
    }

    static Transform? Find(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        foreach (var child in t.children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
