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

        // A card of its own below the first, so the overlay keeps its look when there is nothing to cancel.
        var group = UiKit.Box(panel.panel.transform, "LoginCancel", PanelKit.Card, 22).gameObject;
        UiKit.Place(group.GetComponent<Image>()!, UiKit.Center, new Vector2(0, -238), new Vector2(470, 150));
        var hint = UiKit.Label(group.transform, "LoginCancelHint", "Finish signing in in your browser.", 26, color: UiKit.InkSoft);
        UiKit.Place(hint, UiKit.Top, new Vector2(0, -12), new Vector2(440, 36));
        var cancel = UiKit.Button(group.transform, "LoginCancelButton", "Cancel", panel.cancelButton, PanelKit.Neutral, 30);
        UiKit.Place(cancel, UiKit.Bottom, new Vector2(0, 14), new Vector2(240, 76));
        group.SetActive(false);
        panel.cancelGroup = group;
        return panel;
    }

    /// <summary>A short note near the bottom of the screen that hides itself; it covers nothing (it takes no clicks).</summary>
    public static TKToastPanel Toast(Transform canvas, string panelName, float centreX = 0)
    {
        var holder = GameObject.CreateUi(panelName, canvas);
        UiKit.Rect(holder).Stretch();
        var body = UiKit.Box(holder.transform, panelName + "Body", Color.Hex("#0D0820EE"), 24);
        body.raycastTarget = false;
        UiKit.Place(body, UiKit.Bottom, new Vector2(centreX, 30), new Vector2(540, 76));
        var text = UiKit.Label(body.transform, panelName + "Text", "", 28);
        text.bold = true;
        UiKit.Rect(text.gameObject).Stretch(18, 6, 18, 6);
        body.gameObject.SetActive(false);
        var toast = holder.AddComponent<TKToastPanel>();
        toast.PanelName = panelName;
        toast.panel = body.gameObject;
        toast.DialogText = text;
        return toast;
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
