namespace Gemfall.Engine;

/// <summary>A clickable area: a press and a release over it run <see cref="onClick"/>.</summary>
public sealed class Button : Behaviour
{
    public ClickEvent onClick = new();
    public bool interactable = true;
    /// <summary>The picture that tints while pressed or disabled (usually the image on the same object).</summary>
    public Image? targetGraphic;

    /// <summary>True while the pointer holds it down (the backend darkens it).</summary>
    public bool isPressed => UiInput.pressed == this;

    protected override void Awake() => targetGraphic ??= GetComponent<Image>();

    /// <summary>What a completed click does; only when interactable.</summary>
    internal void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }
}
