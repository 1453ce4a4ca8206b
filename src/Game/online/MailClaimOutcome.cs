namespace com.tovikar;

/// <summary>What the server said to the deletion of one mail, the only thing a claimed heart may rest on.</summary>
public enum MailClaimOutcome
{
    /// <summary>Not deleted (the call failed): the mail stays to be claimed again.</summary>
    Failed,
    /// <summary>Deleted by this call: the heart is the player's.</summary>
    Paid,
    /// <summary>Already gone (claimed on another device meanwhile): nothing to pay, nothing left to claim.</summary>
    AlreadyClaimed,
}
