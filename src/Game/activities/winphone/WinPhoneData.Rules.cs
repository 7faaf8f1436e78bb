using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>Sign-ins, plays and the prize-pool round of the win-a-phone event.</summary>
public partial class WinPhoneData
{
    /// <summary>Chip counts never pass this (the screen shows them against 100).</summary>
    public const int ChipCap = 99;

    /// <summary>Records today's sign-in and its phone chips.</summary>
    public void Sign(int chip)
    {
        SetLastSignTime(Services.Clock.Now);
        HasSignCount += 1;
        PhoneChipCount = Math.Min(PhoneChipCount + chip, ChipCap);
    }

    /// <summary>Records one wheel play: chips won are added here, money and pieces are paid by the award pop-ups.</summary>
    public void DoPlay(WinPhoneTurntableRewardsConfig reward, PlayerData? playerInfo)
    {
        _ = playerInfo;
        PlayCount += 1;
        if (reward.rewardType == WinPhoneMiscTbl.RMB_CHIP) RMBChipCount = Math.Min(RMBChipCount + reward.count, ChipCap);
        else if (reward.rewardType == WinPhoneMiscTbl.HUAWEI_CHIP) PhoneChipCount = Math.Min(PhoneChipCount + reward.count, ChipCap);
        ChangeWinPhoneDrawCount(reward.rewardIndex, 1);
    }

    /// <summary>Adds <paramref name="count"/> draws to the prize of wheel position <paramref name="id"/>.</summary>
    public void ChangeWinPhoneDrawCount(int id, int count)
    {
        DrawCountList ??= new List<WinPhoneDrawCount>();
        foreach (var d in DrawCountList)
        {
            if (d.Id != id) continue;
            d.Count += count;
            return;
        }
        DrawCountList.Add(new WinPhoneDrawCount { Id = id, Count = count });
    }

    /// <summary>Next round of the prize pool (its draw counts start again); false in the last round.</summary>
    public bool UpdateRewardPool()
    {
        if (CurrentRound >= WinPhoneMiscTbl.MAX_ROUND) return false;
        CurrentRound += 1;
        DrawCountList.Clear();
        return true;
    }

    /// <summary>
    /// Piece <paramref name="id"/> (1..7) of the list; a record saved without its pieces (or with some missing) gets
    /// them back, not owned, so that a piece prize is never lost.
    /// </summary>
    public WinPhoneLZCount? GetPiece(int id)
    {
        if (id < 1 || id > 7) return null;
        EnsurePieces();
        return LZList.Find(p => p.id == id);
    }

    /// <summary>Restores missing pieces (not owned) and drops empty entries of a damaged record; true when changed.</summary>
    public bool EnsurePieces()
    {
        var changed = false;
        if (LZList == null) { LZList = new List<WinPhoneLZCount>(); changed = true; }
        changed |= LZList.RemoveAll(p => p == null) > 0;
        for (var k = 1; k <= 7; k++)
        {
            if (LZList.Exists(p => p.id == k)) continue;
            LZList.Add(new WinPhoneLZCount { id = k, isget = false });
            changed = true;
        }
        if (changed) LZList.Sort((a, b) => a.id.CompareTo(b.id));
        return changed;
    }
}

/// <summary>A prize drawn on the wheel stays pending with the play until it is paid once.</summary>
public partial class WinPhoneData
{
    public bool HasPending => PendingType != 0;

    /// <summary>Stores the money or piece prize of a play just recorded (chips are paid by <see cref="DoPlay"/> itself).</summary>
    public void SetPending(WinPhoneTurntableRewardsConfig reward, int piece)
    {
        PendingType = 0;
        PendingCount = 0;
        PendingPiece = 0;
        if (reward.rewardType == WinPhoneMiscTbl.MONEY && reward.count > 0)
        {
            PendingType = WinPhoneMiscTbl.MONEY;
            PendingCount = reward.count;
        }
        else if (reward.rewardType == WinPhoneMiscTbl.LZ)
        {
            PendingType = WinPhoneMiscTbl.LZ;
            PendingCount = reward.count;
            PendingPiece = Math.Clamp(piece, 1, 7);
        }
    }

    public void ClearPending()
    {
        PendingType = 0;
        PendingCount = 0;
        PendingPiece = 0;
    }

    /// <summary>
    /// Pays a pending prize without its pop-up (the game closed before it was shown or taken): money at its plain
    /// amount, a piece marked owned, or 1000 when it is owned already. True when something was paid.
    /// </summary>
    public bool PayPending(PlayerData player)
    {
        if (!HasPending) return false;
        if (PendingType == WinPhoneMiscTbl.MONEY) player.AddMoney(PendingCount, EGetMoneyType.WinPhone);
        else if (PendingType == WinPhoneMiscTbl.LZ && GetPiece(PendingPiece) is { } piece)
        {
            if (piece.isget) player.AddMoney(1000, EGetMoneyType.WinPhone);
            piece.isget = true;
        }
        ClearPending();
        return true;
    }
}
