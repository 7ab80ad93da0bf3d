namespace Glossworks;

/// <summary>
/// The rewards of one win and which of them are paid: each at most once, so an early close pays only what the
/// count-ups had not.
/// </summary>
public sealed class RewardLedger
{
    private readonly Level.ClientRequest request;
    public bool FollowersPaid { get; private set; }
    public bool LikesPaid { get; private set; }
    public bool CurrencyPaid { get; private set; }
    public bool DoublingPaid { get; private set; }

    public RewardLedger(Level? level = null) => request = level?.clientRequestInfo ?? new Level.ClientRequest();

    public int CurrencyReward => request.currencyRewardAmount;

    /// <summary>The follower and like factor: the stored level index halved (in integers) plus two.</summary>
    public static int Multiplier => PlayerData.SelectedLevelIdx / 2 + 2;

    public int PayFollowers()
    {
        int amount = request.followerRewardAmount * Multiplier;
        if (!FollowersPaid) PlayerData.FollowerCount += amount;
        FollowersPaid = true;
        return amount;
    }

    public int PayLikes()
    {
        int amount = request.likesRewardAmount * Multiplier;
        if (!LikesPaid) PlayerData.LikesCount += amount;
        LikesPaid = true;
        return amount;
    }

    public void PayCurrency()
    {
        if (!CurrencyPaid) PlayerData.Currency += request.currencyRewardAmount;
        CurrencyPaid = true;
    }

    public void PayDoubling()
    {
        if (!DoublingPaid) PlayerData.Currency += request.currencyRewardAmount;
        DoublingPaid = true;
    }

    public void PayRest(bool doublingEarned)
    {
        PayFollowers();
        PayLikes();
        PayCurrency();
        if (doublingEarned) PayDoubling();
    }
}
