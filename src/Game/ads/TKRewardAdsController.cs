namespace com.tovikar;

/// <summary>The rewarded advert that the shops offer; its asset names the placement.</summary>
public class TKRewardAdsController : TKPlacementAdsController;
