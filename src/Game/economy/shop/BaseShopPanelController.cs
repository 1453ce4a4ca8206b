using System.Globalization;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// A shop: shows the gold, gems, hearts and time to the next heart while it is open, redraws on
/// every "GameCoin" and "Heart" announcement, and takes purchases from its buttons.
/// </summary>
public abstract class BaseShopPanelController : TKShopPanelController, TKEventListener<TKEvent>
{
    public Text? goldNumText;
    public Text? gemNumText;
    public Text? HeartNumText;
    public Text? HeartTimeText;
    /// <summary>Balances as last read; purchases check against these.</summary>
    public int gold;
    public int gem;

    /// <summary>Opening the shop reads the balances.</summary>
    public override void initialize() => updateGUI();

    public virtual void OnTKEvent(TKEvent eventArg)
    {
        if (eventArg.Name is not ("GameCoin" or "Heart")) return;
        Log.Info("OnTKEvent : " + eventArg.Name + " (" + gameObject.name + ")");
        if (panel is not null && panel.activeInHierarchy) updateGUI();
    }

    public virtual void updateGUI()
    {
        var coins = TKGameCoinManager.Instance;
        gold = coins.getGameCoin("gold");
        gem = coins.getGameCoin("gem");
        if (goldNumText is not null) goldNumText.text = gold.ToString(CultureInfo.InvariantCulture);
        if (gemNumText is not null) gemNumText.text = gem.ToString(CultureInfo.InvariantCulture);
        var hearts = TKHeartManager.Instance;
        if (HeartTimeText is not null) HeartTimeText.text = hearts.getHeartTimeText();
        if (HeartNumText is not null) HeartNumText.text = hearts.getHeartNumText();
    }

    /// <summary>A purchase button's text: currency id, "#", price, "#", amount (for example "gold#300#1").</summary>
    public abstract void BuyItem(string value);

    protected override void OnEnable()
    {
        base.OnEnable();
        TKEventManager.AddListener<TKEvent>(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        TKEventManager.RemoveListener<TKEvent>(this);
    }
}
