namespace com.tovikar;

/// <summary>The interstitial advert between the login screen and the lobby; its asset names the placement.</summary>
public class TKInterstitialAdsController : TKPlacementAdsController;
