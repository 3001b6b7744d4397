using Pelvrin.Platform;
using Quibra.Bridge;
using Quibra.Services;

/// <summary>
/// The persistent service objects, built into the loading scene and the game scene alike: the service root with the
/// analytics, push and attribution starters, and the facade. In a later scene the copies find the registered ones
/// and end with their objects. The ad, purchase and community builders add their parts to this root afterwards.
/// </summary>
public static class ServiceObjects
{
    public static void AddTo(Scene scene)
    {
        var root = scene.AddRoot(new GameObject("ServiceController"));
        root.AddComponent(new ServiceController());
        root.AddComponent(new FirebaseController());
        root.AddComponent(new OneSignalController());
        root.AddComponent(new AppsFlyerController());
        scene.AddRoot(new GameObject("BridgeController")).AddComponent(new BridgeController());
    }
}
