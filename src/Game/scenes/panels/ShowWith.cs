using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Keeps a decoration (a ribbon behind a label) shown exactly while the label's object is; sits on an always-active object.</summary>
public class ShowWith : Behaviour
{
    public GameObject? target;
    public GameObject? follower;

    protected override void Update()
    {
        if (target is null || follower is null) return;
        if (follower.activeSelf != target.activeSelf) follower.SetActive(target.activeSelf);
    }
}
