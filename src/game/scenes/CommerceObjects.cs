using Pelvrin.Platform;
using Quibra.CrossPromotion;
using Quibra.Services;

/// <summary>
/// The commerce objects of the first scene and of the game scene: the purchase, community and social components on
/// the service root, and the cross-promotion controller on an object of its own. Call it after the service root is
/// built; in a later scene the duplicates end with their objects.
/// </summary>
public static class CommerceObjects
{
    public static void AddTo(Scene scene)
    {
        var root = scene.Roots.FirstOrDefault(r => r.GetComponent<ServiceController>() != null);
        if (root == null)
        {
            // Without a service root the facade cannot reach these (a scene built for a tool); the store still starts.
            GameLog.Info("CommerceObjects: no service root in the scene; the purchase and community components sit on their own object.");
            root = scene.AddRoot(new GameObject("Commerce"));
        }
        UiKit.Node("IAPController", root).AddComponent(new IAPController());
        UiKit.Node("CommunityController", root).AddComponent(new CommunityController());
        UiKit.Node("FacebookController", root).AddComponent(new FacebookController());
        scene.AddRoot(new GameObject("CrossPromotionController")).AddComponent(new CrossPromotionController());
    }
}
