namespace MergeLane.Game;

/// <summary>The divination result drawn and not yet taken: kept with the draw until it is paid once.</summary>
public partial class ZhanBuData
{
    public List<Item> PendingAwards = new();

    public bool HasPending => PendingAwards is { Count: > 0 };

    /// <summary>Some reward of the result pays anything (a "nothing won" result pays nothing, doubled or not).</summary>
    public static bool PaysSomething(IEnumerable<Item> awards) => awards.Any(a => a.id is >= 1 and <= 3);

    /// <summary>Pays <paramref name="awards"/> <paramref name="mul"/> times.</summary>
    public static void Pay(PlayerData player, IEnumerable<Item> awards, int mul)
    {
        foreach (var award in awards)
        {
            switch (award.id)
            {
                case 1: player.AddGold(mul * award.num); break;
                case 2: player.AddEnergy(mul * award.num); break;
                case 3: player.AddMoney((long)mul * award.num, EGetMoneyType.Roulette); break;
            }
        }
    }

    /// <summary>Pays a pending result once, plain (the game closed with the result panel open); true when paid.</summary>
    public bool PayPending(PlayerData player)
    {
        if (!HasPending) return false;
        var awards = PendingAwards;
        PendingAwards = new List<Item>();
        Pay(player, awards, 1);
        return true;
    }
}
