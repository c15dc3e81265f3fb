namespace Muro.Social;

/// <summary>The Google login: not offered, so the platform is unavailable and its buttons switch themselves off.</summary>
public class GoogleSocialRequester : SocialRequester
{
    public const string Platform = "google";

    public override string platform => Platform;

    public override bool available => false;

    public override IAsyncTask<SocialData?> RequestData() => new AdaptAsyncTask<SocialData?>(null) { errorer = () => UnavailableError };
}
