using Pelvrin.Platform;

/// <summary>
/// Which goal pieces must have arrived, chosen by which kinds are present in the running level.
/// A registration left from an earlier load of the game scene is absent.
/// </summary>
public static class WinDecision
{
    public enum Kind { green, green1, green2, green3, green4, red, redb, pup, pupball1 }

    public static bool IsPresent(Kind kind) => Registration(kind) is { } c && c.IsAlive;

    public static bool HasArrived(Kind kind) => IsPresent(kind) && Flag(kind);

    /// <summary>The row's required kinds, in test order.</summary>
    public static Kind[] RequiredKinds()
    {
        if (!IsPresent(Kind.pup))
        {
            if (!IsPresent(Kind.green1)) return Array.Empty<Kind>();
            if (!IsPresent(Kind.green2)) return new[] { Kind.green, Kind.green1 };
            if (!IsPresent(Kind.green4)) return new[] { Kind.green, Kind.green1, Kind.green2 };
            return new[] { Kind.green, Kind.green1, Kind.green2, Kind.green3, Kind.green4 };
        }
        if (!IsPresent(Kind.red)) return new[] { Kind.pup, Kind.green };
        if (!IsPresent(Kind.redb)) return new[] { Kind.red, Kind.pup, Kind.green };
        if (!IsPresent(Kind.green1)) return new[] { Kind.red, Kind.redb, Kind.pup, Kind.pupball1, Kind.green };
        if (!IsPresent(Kind.green3)) return new[] { Kind.red, Kind.redb, Kind.pup, Kind.pupball1, Kind.green, Kind.green1 };
        return new[] { Kind.red, Kind.redb, Kind.pup, Kind.pupball1, Kind.green, Kind.green1, Kind.green2, Kind.green3 };
    }

    public static bool IsWon()
    {
        foreach (var kind in RequiredKinds())
            if (!HasArrived(kind)) return false;
        return true;
    }

    private static Component? Registration(Kind kind) => kind switch
    {
        Kind.green => green.xanh,
        Kind.green1 => green1.xanh1,
        Kind.green2 => green2.xanh2,
        Kind.green3 => green3.xanh3,
        Kind.green4 => green4.xanh4,
        Kind.red => red.Red,
        Kind.redb => redb.Redb,
        Kind.pup => pup.pink,
        Kind.pupball1 => pupball1.pink1,
        _ => null,
    };

    private static bool Flag(Kind kind) => kind switch
    {
        Kind.green => green.xanh!.xah,
        Kind.green1 => green1.xanh1!.xah1,
        Kind.green2 => green2.xanh2!.xah2,
        Kind.green3 => green3.xanh3!.xah3,
        Kind.green4 => green4.xanh4!.xah4,
        Kind.red => red.Red!.Do,
        Kind.redb => redb.Redb!.Do,
        Kind.pup => pup.pink!.pup1,
        Kind.pupball1 => pupball1.pink1!.pupb1,
        _ => false,
    };
}
