namespace Quillon.Player.DramaApp;

public sealed partial class DramaClient
{
    /// <summary>Called when the server is in maintenance: its end (Unix time) and the two announcement links.</summary>
    public delegate void MaintenanceHandler(int till, string? link, string? linkRu);

    /// <summary>The wallet and timers of the user, as the server last reported them.</summary>
    public sealed class UserStatus
    {
        public string? userId;

        /// <summary>Title of the user's language; none when the language list does not know the server's id.</summary>
        public string? language;
        public int point;
        public int ticket;
        public int ruby;
        public int freeTicketTime;
        public int videoBonusTime;
    }

    /// <summary>The login's bonuses and flags.</summary>
    public sealed class LoginData
    {
        public int loginBonusTicket;
        public int loginBonusRuby;
        public int videoBonus;
        public string? minigameName;
        public int minigameBadge;
        public bool minigameAvailable;
        public int minigameAvailableAt;
        public bool isPayingUser;
        public List<Announcement>? announcements;
    }

    public sealed class Announcement
    {
        public int id;
        public string? titleKey;
        public string? textKey;
        public string? imageUrl;
        public string? triggerType;
        public string? triggerParam;
        public string? actionKey;
        public string? actionParam;
    }

    /// <summary>Names the server constant a field of <see cref="Constants"/> is read from.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class NameAttribute(string name) : Attribute
    {
        public string Name { get; } = name;
    }

    /// <summary>Values the server may tune; each keeps its default unless the table holds a parsable text for it.</summary>
    public sealed class Constants
    {
        /// <summary>Seconds to wait after opening an app link before the web fallback.</summary>
        [Name("app_open_timeout")]
        public float appOpenTimeout = 1.0f;

        [Name("max_name_size")]
        public int maxNameSize = 10;

        [Name("download_limit")]
        public int downloadLimit;

        [Name("required_free_buffer")]
        public int requiredFreeBuffer = 1;

        [Name("required_free_space")]
        public int requiredFreeSpace = 1;
    }

    /// <summary>One downloadable asset of the drama.</summary>
    public sealed class ResourceInfo
    {
        public string name = "";
        public string hash = "";
        public string? url;
        public string? key;
        public int size;
    }

    /// <summary>The bonus for finishing a chapter.</summary>
    public sealed class Bonus
    {
        public int ticket;
        public int ruby;
    }
}
