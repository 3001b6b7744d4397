using Pelvrin.Platform;

/// <summary>The shop's ad-removal button; <see cref="check"/> asks the shop screens to refresh their labels.</summary>
public class BuyShop : Component
{
    [ThreadStatic] public static bool check;
}
