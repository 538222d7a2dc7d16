namespace Quillon.Player.DramaApp;

/// <summary>The configuration values, in the order of their getters.</summary>
public enum ProjectSetting
{
    ApiUrl,
    TokenUrl,
    ClientSecret,
    GamesSignIn,
    Social,
    OfferWall,
    InterstitialApp,
    InterstitialUnit,
    SegmentedInterstitialUnit,
    AdsService,
}
