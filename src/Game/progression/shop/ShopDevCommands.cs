using Engine;

/// <summary>Developer hooks of the shop for scripted runs.</summary>
public static class ShopDevCommands
{
    public static void Register() => DevCommands.Register("shop", Shop);

    // dev shop reset
    static string? Shop(IReadOnlyList<string> args)
    {
        if (args.Count != 1 || args[0] != "reset") return "shop: expected reset";
        var status = ItemStatus.Instance;
        if (status == null) return "shop reset: no item-state service";
        status!.ResetData();
        return null;
    }
}
