/*
 * Configures the current attribution client when the component starts, setting the key and app id
 * before Init.
 */
using Pelvrin.Platform;

namespace Quibra.Services;

/// <summary>Starts the install-attribution SDK; the SDK's own callback object receives its results.</summary>
public class AppsFlyerController : Component
{
    public const string CallbackObject = "AppsFlyerTrackerCallbacks";

    protected override void Start()
    {
        // Leaves before touching the client, so a component under a duplicate does not initialise
        // it again.
        if (ServiceController.IsUnderDuplicate(this)) return;
        var clients = ServiceClients.Current;
        var attribution = clients.Attribution;
        string devKey = clients.Settings.AttributionDevKey;
        attribution.SetDevKey(devKey);
        attribution.SetAppId(BuildSettings.PackageId);
        attribution.Init(devKey, CallbackObject);
    }
}
