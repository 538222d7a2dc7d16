namespace Quillon.Player.UI;

public sealed partial class GameUI
{
    /// <summary>What the in-game UI reports and asks of the application.</summary>
    public interface IDelegate
    {
        /// <summary>Price in rubies of a premium choice; below 1 when owned or free.</summary>
        int GetChoicePrice(string purchaseId);

        /// <summary>Buys a premium choice; calls onSuccess only when the purchase succeeded.</summary>
        void BuyChoice(string purchaseId, Action onSuccess);

        /// <summary>The whole backlog text.</summary>
        string? GetBacklogText();

        void OnTextBoxVisible(bool visible);

        void OnQuestionsVisible(bool visible);

        void OnBacklogVisible(bool visible);
    }
}
