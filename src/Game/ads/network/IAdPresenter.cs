namespace Quarnel.Monetization.Sdk;

/// <summary>What a full-screen ad tells the network while it is on screen.</summary>
public interface IAdPresentation
{
    void Opened();

    void Failed(string error);

    /// <summary>The rewarded ad ran its whole length.</summary>
    void Completed();

    void Clicked();

    void Closed();
}

/// <summary>Puts a full-screen ad on screen: the game's overlay, or a scripted one in tests.</summary>
public interface IAdPresenter
{
    void Present(AdCreative creative, string format, IAdPresentation presentation);
}
