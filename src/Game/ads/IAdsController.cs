namespace com.tovikar;

/// <summary>What the shops and the login screen ask of an advert controller.</summary>
public interface IAdsController
{
    bool isReady();
    void initialize();
    void prepareAds();
    void loadAds();
    void Show();
}
