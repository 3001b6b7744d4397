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

    private static readonly Kind[] Row1 = Array.Empty<Kind>();
    private static readonly Kind[] Row2 = { Kind.green, Kind.green1 };
    private static readonly Kind[] Row3 = { Kind.green, Kind.green1, Kind.green2 };
    private static readonly Kind[] Row4 = { Kind.green, Kind.green1, Kind.green2, Kind.green3, Kind.green4 };
    private static readonly Kind[] Row5 = { Kind.pup, Kind.green };
    private static readonly Kind[] Row6 = { Kind.red, Kind.pup, Kind.green };
    private static readonly Kind[] Row7 = { Kind.red, Kind.redb, Kind.pup, Kind.pupball1, Kind.green };
    private static readonly Kind[] Row8 = { Kind.red, Kind.redb, Kind.pup, Kind.pupball1, Kind.green, Kind.green1 };
    private static readonly Kind[] Row9 = { Kind.red, Kind.redb, Kind.pup, Kind.pupball1, Kind.green, Kind.green1, Kind.green2, Kind.green3 };

    /// <summary>The row's required kinds, in test order (read every frame by the level bar, so nothing is allocated).</summary>
    public static ReadOnlySpan<Kind> RequiredKinds()
    {
        if (!IsPresent(Kind.pup))
        {
            if (!IsPresent(Kind.green1)) return Row1;
            if (!IsPresent(Kind.green2)) return Row2;
            if (!IsPresent(Kind.green4)) return Row3;
            return Row4;
        }
        if (!IsPresent(Kind.red)) return Row5;
        if (!IsPresent(Kind.redb)) return Row6;
        if (!IsPresent(Kind.green1)) return Row7;
        if (!IsPresent(Kind.green3)) return Row8;
        return Row9;
    }

    public static bool IsWon()
    {
        foreach (var kind in RequiredKinds())
            if (!HasArrived(kind)) return false;
        return true;
    }

    /// <summary>
    /// False once no arrival can win any more: a kind the row still needs is gone (destroyed, or out of the world), or
    /// no piece is left that could arrive and run the decision. <paramref name="pieces"/> are all goal pieces of the
    /// level, registered or not (every arrival runs the decision). The row is chosen from what is present now, as the
    /// decision itself will choose it.
    /// </summary>
    public static bool CanStillBeWon(IReadOnlyList<GoalPiece> pieces)
    {
        foreach (var kind in RequiredKinds())
        {
            if (HasArrived(kind)) continue;
            if (Piece(kind) is not { } piece || !piece.IsAlive || piece.HasLeftWorld) return false;
        }
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].IsAlive && pieces[i].Arrivals == 0 && !pieces[i].HasLeftWorld) return true;
        return false;
    }

    /// <summary>The registered piece of a kind (it may belong to an unloaded scene: test <c>IsAlive</c>).</summary>
    public static GoalPiece? Piece(Kind kind) => Registration(kind);

    private static GoalPiece? Registration(Kind kind) => kind switch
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
