namespace Football.Platform;

/// <summary>Advertising requests; nothing is shown in this game, the requests are only recorded.</summary>
public interface IAdvertising
{
    void ShowBanner(string where);
    void HideBanner(string where);
    void ShowInterstitial(string where);
}

public sealed class RecordingAdvertising : IAdvertising
{
    public readonly List<string> Requests = new();
    public void ShowBanner(string where) => Requests.Add("banner:" + where);
    public void HideBanner(string where) => Requests.Add("hide:" + where);
    public void ShowInterstitial(string where) => Requests.Add("interstitial:" + where);
}
