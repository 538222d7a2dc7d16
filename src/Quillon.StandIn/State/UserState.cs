namespace Quillon.StandIn.State;

/// <summary>Everything the server keeps about one account.</summary>
internal sealed class UserState
{
    public string Username { get; set; } = "";
    public string PasswordSalt { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    public string Identifier { get; set; } = "";
    public string? AccountId { get; set; }
    public int LanguageId { get; set; }
    public int Point { get; set; }
    public int Ticket { get; set; }
    public int Ruby { get; set; }
    public long FreeTicketTimeStamp { get; set; }
    public long VideoBonusTimeStamp { get; set; }
    public string? LastLoginDay { get; set; }
    public bool IsPaying { get; set; }
    public bool LoggedInBefore { get; set; }

    /// <summary>Nickname per drama id (decimal text).</summary>
    public Dictionary<string, string?> Nicknames { get; set; } = [];
    public List<SaveRecord> Saves { get; set; } = [];

    /// <summary>Owned count per premium product, keyed by drama id and product key ("3:gift").</summary>
    public Dictionary<string, int> Owned { get; set; } = [];

    /// <summary>Chapters whose end bonus was granted ("drama/episode/chapter").</summary>
    public List<string> BonusedChapters { get; set; } = [];
    public List<string> CreditedTransactions { get; set; } = [];
    public List<string> CompletedTransactions { get; set; } = [];
    public long MinigameAvailableAt { get; set; }
    public int LastTurnPoints { get; set; }
    public bool LastTurnBonusOpen { get; set; }

    /// <summary>Chapters opened beyond the first of their episode ("drama/episode/chapter"); opening one costs a ticket once.</summary>
    public List<string> OpenedChapters { get; set; } = [];

    /// <summary>The answers of paying batches by their command id, oldest first; a batch sent again gets its answer back unapplied.</summary>
    public List<AppliedCommand> AppliedCommands { get; set; } = [];

    /// <summary>Replies given so far per AI-chat conversation id.</summary>
    public Dictionary<string, int> ChatTurns { get; set; } = [];
}

/// <summary>A paying batch that was applied: its client-chosen id and its results, encoded.</summary>
internal sealed class AppliedCommand
{
    public string Id { get; set; } = "";
    public string Results { get; set; } = "";
}
