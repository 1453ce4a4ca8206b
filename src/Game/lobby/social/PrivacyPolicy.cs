using Gemfall.Engine;

namespace com.tovikar;

/// <summary>A button that opens the second privacy-policy document (the one about adverts).</summary>
public class PrivacyPolicy : Behaviour
{
    public void PolicyButton() => Application.OpenURL(GameSettings.Current.PrivacyPolicyUrl2);
}
