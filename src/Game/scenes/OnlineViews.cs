using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The pieces the online screens share: the message box "DialogPanel", the "Connecting..." overlay, an avatar frame.</summary>
public static class OnlineViews
{
    public const string DialogPanelName = "DialogPanel";
    public const string LoadingPanelName = "LoadingPanel";

    /// <summary>A message box that shows what a <see cref="DialoguePanelEvent"/> for "DialogPanel" says, with an OK button.</summary>
    public static TKDialoguePanel DialogPanel(Transform canvas)
    {
        var panel = PanelKit.Modal<TKDialoguePanel>(canvas, DialogPanelName, DialogPanelName, new Vector2(620, 340), "", out var card);
        var text = UiKit.Label(card.transform, "DialogText", "", 34);
        UiKit.Place(text, UiKit.Center, new Vector2(0, 40), new Vector2(560, 170));
        panel.DialogText = text;
        var ok = UiKit.Button(card.transform, "DialogOkButton", "OK", panel.closeButton, UiKit.Good, 32);
        UiKit.Place(ok, UiKit.Bottom, new Vector2(0, 30), new Vector2(220, 78));
        return panel;
    }

    /// <summary>
    /// The overlay shown while logging in and while waiting for the advert on the way to the lobby;
    /// while the browser has the player it also offers to cancel the login.
    /// </summary>
    public static TKLoginWaitPanel LoadingPanel(Transform canvas)
    {
        var panel = PanelKit.Modal<TKLoginWaitPanel>(canvas, LoadingPanelName, LoadingPanelName, new Vector2(560, 300), "", out var card);
        panel.backKey = PanelBackKey.Keep;
        PanelKit.Icon(card.transform, "WaitIcon", OnlineArt.Waiting, UiKit.Top, new Vector2(0, -34), 96);
        var text = UiKit.Label(card.transform, LoadingPanelName + "Text", panel.defaultMessage, 38);
        text.bold = true;
        UiKit.Place(text, UiKit.Bottom, new Vector2(0, 40), new Vector2(480, 120));
        panel.Text = text;

        // Below the card, so the overlay keeps its look when there is nothing to cancel.
        var group = GameObject.CreateUi("LoginCancel", panel.panel!.transform);
        UiKit.Place(UiKit.Rect(group), UiKit.Center, new Vector2(0, -230), new Vector2(560, 140));
        var hint = UiKit.Label(group.transform, "LoginCancelHint", "Finish signing in in your browser.", 26, color: UiKit.InkSoft);
        UiKit.Place(hint, UiKit.Top, Vector2.Zero, new Vector2(560, 36));
        var cancel = UiKit.Button(group.transform, "LoginCancelButton", "Cancel", panel.cancelButton, PanelKit.Neutral, 30);
        UiKit.Place(cancel, UiKit.Bottom, new Vector2(0, 8), new Vector2(240, 76));
        group.SetActive(false);
        panel.cancelGroup = group;
        return panel;
    }

    /// <summary>A square picture on a rounded frame; the image starts with the stand-in avatar.</summary>
    public static Image Avatar(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var frame = UiKit.Box(parent, name + "Frame", UiKit.PanelEdge, size * 0.22f);
        frame.raycastTarget = false;
        UiKit.Place(frame, anchor, position, new Vector2(size + 6, size + 6));
        var img = GameObject.CreateUi(name, frame.transform).AddComponent<Image>();
        img.sprite = OnlineArt.Avatar;
        img.raycastTarget = false;
        UiKit.Rect(img.gameObject).Stretch(3, 3, 3, 3);
        return img;
    }
}
