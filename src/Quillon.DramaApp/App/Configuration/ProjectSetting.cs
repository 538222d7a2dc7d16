namespace Quillon.Player.DramaApp;

/// <summary>The configuration values, in the order of their getters.</summary>
internal enum ProjectSetting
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
    StoreKey,
    StorePage,
}
