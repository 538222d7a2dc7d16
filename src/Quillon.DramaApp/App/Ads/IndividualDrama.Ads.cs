using System.Globalization;
using Quillon.Platform;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

public sealed partial class IndividualDrama
{
    private int videoBonusPoints;

    /// <summary>The advert services; each is used only when its identifier is configured (none are in the sample).</summary>
    public Ads Ads { get; private set; } = null!;

    /// <summary>
    /// The menu's video-advert action; none until a login offers a video bonus, and none while no advert service
    /// is configured, since the button could only ever answer that there is no advert.
    /// </summary>
    public Action? VideoBonusAction { get; private set; }

    private void CreateAds()
    {
        var view = SimulatedAdUI.Current;
        var simulated = view is null ? null : new SimulatedAdService(view);
        Ads = new Ads(credentials.UserId, Ads.AdsConfig.FromProject(), simulated, simulated, simulated);
    }

    private void WireAds(DramaClient.LoginData login)
    {
        if (Shop is { } shop)
            shop.OnEarnPoints = OfferWall;
        videoBonusPoints = login.videoBonus;
        VideoBonusAction = login.videoBonus >= 1 && Ads.ShowsAdverts ? VideoBonus : null;
        Ads.isPayingUser = login.isPayingUser;
    }

    /// <summary>A rewarded advert for points: asked first, the story paused meanwhile and off while it shows.</summary>
    public void VideoBonus()
    {
        if (Engine.IsPaused())
            return;
        var provider = Ads.GetAvailableProvider();
        if (provider == Ads.Provider.None)
        {
            Shop?.ShowMessage(null, I18N.ToText("NO_AD_ERROR"), null);
            return;
        }
        Engine.SetPaused(true);
        var text = I18N.ToText("GET_ADBONUS_POINT").Replace("{0}", videoBonusPoints.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Shop?.ShowConfirm(null, text, yes =>
        {
            if (!yes)
            {
                Engine.SetPaused(false);
                return;
            }
            LoadingUI.SetHUD(true);
            Engine.SetEnabled(false);
            Ads.Show(provider, () =>
            {
                Engine.SetEnabled(true);
                RequestVideoBonus(Quillon.Player.Legacy.DramaClient.NewCommandId());
            }, () =>
            {
                Engine.SetEnabled(true);
                LoadingUI.SetHUD(false);
                ShowError("Unable to request video reward", () => Engine.SetPaused(false));
            });
        });
    }

    // the same command id on a retry: one watched advert is paid once
    private void RequestVideoBonus(string commandId) =>
        client.RequestVideoBonus((_, status) =>
        {
            LoadingUI.SetHUD(false);
            SetUserStatus(status, () => Engine.SetPaused(false));
        }, e =>
        {
            Log.Error("video bonus: " + e);
            LoadingUI.SetHUD(false);
            Engine.SetPaused(false);
        }, commandId);

    /// <summary>The shop's earn-points box: the offer wall, then the new balance.</summary>
    public void OfferWall()
    {
        LoadingUI.SetHUD(true);
        Engine.SetEnabled(false);
        Ads.ShowOfferWall(() =>
        {
            Engine.SetEnabled(true);
            client.GetUserStatus(status =>
            {
                LoadingUI.SetHUD(false);
                SetUserStatus(status, null);
            }, _ => LoadingUI.SetHUD(false));
        }, () =>
        {
            Engine.SetEnabled(true);
            LoadingUI.SetHUD(false);
        });
    }
}
