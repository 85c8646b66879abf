using MilkBrawl.Profile;

namespace MilkBrawl.Menus;

/// <summary>
/// The menu buttons: scene changes, the record popup, quitting, and the review gift (50 SP, once per
/// profile, for opening the game's page in the app store).
/// </summary>
public sealed class UIButtonController : Component, IOnFirstFrame
{
    public const int GIFT_SP = 50;

    public SceneObject record_popup = null!;
    public SceneObject gift_popup = null!;
    /// <summary>The game's identifier in the app store; the environment may override it.</summary>
    public string store_package_id = StoreLink.DefaultPackageId;

    public void OnFirstFrame()
    {
        // The battle holds the pointer; the menus give it back (a phone has none to give).
        if (!Input.IsMobile) Input.CursorLocked = false;
    }

    public void HomeButton() => Runtime.LoadScene(SceneNames.Main);
    public void ShopButton() => Runtime.LoadScene(SceneNames.Shop);
    public void GameButton() => Runtime.LoadScene(SceneNames.Game);
    public void MiniGameButton() => Runtime.LoadScene(SceneNames.MiniGameShop);

    public void RecordButton() => record_popup.SetActive(true);
    public void CloseButton() => record_popup.SetActive(false);

    public void QuitButton() => Runtime.Quit();

    /// <summary>Shows the gift popup while the gift is still unclaimed.</summary>
    public void OpenGiftPopup()
    {
        if (PrefsDatabase.instance.review_gift == 0) gift_popup.SetActive(true);
    }

    public void CloseGiftPopup() => gift_popup.SetActive(false);

    /// <summary>Opens the store page and grants the gift, whatever the player does there.</summary>
    public void GiftButton()
    {
        var p = PrefsDatabase.instance;
        // Claimed already (a second tap before the popup closed): no second reward.
        if (p.review_gift != 0)
        {
            gift_popup.SetActive(false);
            return;
        }
        if (StoreLink.ResolvePackageId(store_package_id) is { } id)
            Runtime.OpenUrl(StoreLink.For(id));
        p.sp = Counter.Raise(p.sp, GIFT_SP);
        gift_popup.SetActive(false);
        p.review_gift = 1;
        p.SaveAllDataTypeInt();
    }
}
