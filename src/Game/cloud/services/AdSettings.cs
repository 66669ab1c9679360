/// <summary>
/// The cloud driver's settings record, read from the designer file "AdSettings.json"; the repository
/// ships placeholder values only. A real client secret comes from outside the repository, in the
/// environment variable <see cref="ClientSecretVariable"/> (see <see cref="ApplyLocalSecret"/>), and
/// is never logged, shown or written.
/// </summary>
public class AdSettings
{
    public const string ClientSecretVariable = "DREMM_CLOUD_CLIENT_SECRET";

    public string publisher = "";
    public string productName = "";
    public string clientId = "";
    public string clientSecret = "";
    public float retryInitalizDelay = 60f;

    /// <summary>Takes the client secret from the environment when one is set there.</summary>
    public AdSettings ApplyLocalSecret()
    {
        var secret = Environment.GetEnvironmentVariable(ClientSecretVariable);
        if (!string.IsNullOrEmpty(secret)) clientSecret = secret;
        return this;
    }

    /// <summary>The secret stays out of logs.</summary>
    public override string ToString() => $"AdSettings(publisher={publisher}, product={productName}, clientId={clientId}, retry={retryInitalizDelay}s)";
}
