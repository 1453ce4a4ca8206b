namespace com.tovikar;

/// <summary>A shop panel kind of its own for scenes that tell shops with adverts apart; it adds nothing.</summary>
public class TKAdsShopPanelController : TKShopPanelController;
