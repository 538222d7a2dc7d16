/*
 * Runs one play of the story: it answers the callbacks of the content and the in-game UI, saves
 * the position, and talks to the server about purchases, chapter ends, restarts and chats.
 * MakeDelegate wires these handlers up. A chapter's end goes from OnChapterEnd through EndChapter
 * and AfterBonus to a dialog, whose buttons go through Process. Restarts, jumps and the next
 * chapter finish in Replay, which stores the new save and starts playing from it. The visibility
 * flags are shared by the handlers and decide whether the menu buttons show.
 */
using Quillon.Platform;
using Quillon.Player.Drama;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

public sealed partial class GameUIController
{
    // What one play of a saved position knows; every callback of that play reads and writes it.
    private sealed partial class PlayState(GameUIController owner, DramaData drama, Action uploadSave, Action playFromSave, DramaClient client,
        UIController ui, LocalSave save, Backlog backlog, Action<DramaClient.UserStatus?> updateUserStatus, Action<string, Action?> showNetworkError)
    {
        /// <summary>
        /// Null until a product list has been set; until then no choice has a price, and
        /// UpdateVariables does nothing.
        /// </summary>
        public List<DramaClient.LocalProduct>? localProducts;
        public bool textboxVisible;
        public bool choicesVisible;
        public bool chapterEndVisible;
        public bool backlogVisible;
        /// <summary>
        /// True while a chat needs the text box. OnTextBoxVisible then refuses to hide it, and
        /// clearing the flag also ends a chat that waits for a tap.
        /// </summary>
        public bool overrideTextBoxVisible;

        // paying calls waiting for their answer: a retry sends the same id, so the server applies it once
        private readonly Dictionary<string, string> _choicePurchases = [];
        /// <summary>
        /// Made once per chapter end and kept across retries of EndChapter, so that a repeated
        /// request carries the same id.
        /// </summary>
        private string? _chapterEndCommand;
        // the end dialog's paying call (next chapter, restart) whose answer never came: tried again, it keeps its id
        private (Delegate Request, string Id)? _endDialogCommand;

        private GameUI UI => owner._gameUI;

        /// <summary>
        /// All the callbacks of the delegate must be set here, since its fields have no defaults.
        /// The two chat entries share AIChat and pass type 1 for a plain chat, whose result is
        /// dropped, and 2 for a yes/no chat.
        /// </summary>
        public GameUIDelegate MakeDelegate() => new()
        {
            onInput = OnInput,
            onChoice = OnChoice,
            onChapterEnd = OnChapterEnd,
            onJumpToChapter = OnJumpToChapter,
            onEpisodeEnd = _ => { },
            // the text box's close button hides the menu layer with it, so the picture shows alone
            onPaused = paused => ui.ShowMenuLayer(!paused),
            onAIChat = (id, text, profile, affection, name, onEmotion, onDone) =>
                AIChat(id, text, profile, affection, name, 1, onEmotion, _ => onDone()),
            onAIYesNoChat = (id, text, profile, affection, name, onEmotion, onResult) =>
                AIChat(id, text, profile, affection, name, 2, onEmotion, onResult),
            getChoicePrice = GetChoicePrice,
            buyChoice = BuyChoice,
            getBacklogText = backlog.GetText,
            onTextBoxVisible = OnTextBoxVisible,
            onQuestionsVisible = v =>
            {
                choicesVisible = v;
                UpdateHomeButtonVisible();
            },
            onBacklogVisible = v =>
            {
                // The flag is set before the buttons are updated because UpdateHomeButtonVisible
                // reads it. The engine stays paused as long as the backlog is open.
                backlogVisible = v;
                UpdateHomeButtonVisible();
                Engine.SetPaused(v);
            },
        };

        /// <summary>
        /// Any one of the text box, the choices or the chapter end is enough to show the buttons,
        /// but an open backlog hides them regardless. Call this after changing one of those four
        /// flags.
        /// </summary>
        public void UpdateHomeButtonVisible() =>
            ui.SetButtonsVisible((textboxVisible || choicesVisible || chapterEndVisible) && !backlogVisible);

        /// <summary>The back key on the game screen: the backlog, then the top dialog; else auto mode stops and the menu takes the key.</summary>
        public bool OnBackKey()
        {
            // a running mini-game closes first; it stays current until its closing fade ends
            if (Minigames.IsRunning())
            {
                // True tells the caller that the key has been used up; only the last path returns
                // false.
                Minigames.Close();
                return true;
            }
            if (backlogVisible)
            {
                UI.CloseBacklog();
                return true;
            }
            if (UI.TryCloseTopmost())
                return true;
            Engine.SetAutoMode(false, true, true);
            return false;
        }

        /// <summary>The main menu's restart, after its confirmation: the whole drama from its start.</summary>
        public void RestartGame()
        {
            LoadingUI.SetHUD(true);
            client.ResetGameProgress(save.Get()!, newSave =>
            {
                LoadingUI.SetHUD(false);
                Replay(newSave);
            }, e =>
            {
                LoadingUI.SetHUD(false);
                showNetworkError(e, null);
            });
        }

        /// <summary>
        /// Sets the variable named after a product's id to "1" once it has been bought, so a count
        /// of 0 adds nothing. It does not remove variables, and it has to run again whenever
        /// localProducts is replaced.
        /// </summary>
        public void UpdateVariables()
        {
            if (localProducts is null)
                return;
            var vars = Engine.GetAppVariables();
            foreach (var p in localProducts)
            {
                if (p.purchasedCount >= 1 && !string.IsNullOrEmpty(p.id))
                    vars[p.id] = "1";
            }
        }

        private void OnInput(string nextCommandId) => save.SetCommand(nextCommandId, true, () => backlog.Save());

        private DramaClient.LocalProduct? Product(string? purchaseId) =>
            string.IsNullOrEmpty(purchaseId) ? null : localProducts?.FirstOrDefault(p => p.id == purchaseId);

        private bool OnChoice(string commandId, string nextCommandId, string purchaseId)
        {
            // A product with a ruby price that has not been bought refuses the choice before
            // anything is saved or uploaded. Choices without a known product, free ones and those
            // already bought go through.
            if (Product(purchaseId) is { rubyPrice: > 0, purchasedCount: < 1 })
                return false;
            ui.SetRubiesVisible(false);
            // The new position is set before the upload is started, so that the upload does not
            // run ahead of the choice.
            save.SetCommand(nextCommandId, false, () => backlog.Save());
            uploadSave();
            owner.Analytics?.TrackMetric(Metrics.Choice, commandId);
            return true;
        }

        private int GetChoicePrice(string purchaseId)
        {
            // The price is 0 for an empty or unknown id and for a product already bought. An
            // unbought product at 30 rubies returns 30 and brings up the ruby display.
            if (Product(purchaseId) is not { purchasedCount: < 1 } p)
                return 0;
            if (p.rubyPrice > 0)
                ui.SetRubiesVisible(true);
            ui.SetTicketsVisible(false);
            return p.rubyPrice;
        }

        private void BuyChoice(string purchaseId, Action onSuccess)
        {
            if (Product(purchaseId) is not { purchasedCount: < 1 } product)
                return;
            // too few rubies: the not-enough dialog leads to the shop, and nothing is sent
            if (!ui.CheckRequiredAssets(product.rubyPrice, product.ticketPrice, 0, "NOT_ENOUGH_RUBY_TO_CHOICE"))
                return;
            // The id is stored per product before sending and removed on success alone. If a first
            // try with id A fails, the next try for the same product sends A again; a different
            // product gets its own id.
            if (!_choicePurchases.TryGetValue(purchaseId, out var commandId))
                _choicePurchases[purchaseId] = commandId = Quillon.Player.Legacy.DramaClient.NewCommandId();
            LoadingUI.SetHUD(true);
            client.RequestLocalPurchase(purchaseId, 1, (products, status) =>
            {
                _choicePurchases.Remove(purchaseId);
                // Products, variables and balance are all updated before onSuccess, so a choice
                // made from that callback is checked against the new purchase counts.
                localProducts = products;
                UpdateVariables();
                updateUserStatus(status);
                LoadingUI.SetHUD(false);
                onSuccess();
            }, e =>
            {
                LoadingUI.SetHUD(false);
                showNetworkError(e, null);
            }, commandId);
        }

        private void OnTextBoxVisible(bool visible)
        {
            // During a chat a request to hide the box is answered by showing it again, and
            // textboxVisible is left as it was. The call with true can't loop, because this test
            // is met by false alone.
            if (overrideTextBoxVisible && !visible)
            {
                UI.ShowTextBox(true);
                return;
            }
            textboxVisible = visible;
            UpdateHomeButtonVisible();
        }

        // ---- chapter end ----

        private void OnChapterEnd(string commandId)
        {
            chapterEndVisible = true;
            UpdateHomeButtonVisible();
            save.SetCommand(commandId, false, () => backlog.Save());
            // A new id for each chapter end; it must be made here and not in EndChapter, which is
            // also the retry action and would otherwise send a new id each time.
            _chapterEndCommand = Quillon.Player.Legacy.DramaClient.NewCommandId();
            EndChapter();
        }

        private void EndChapter()
        {
            LoadingUI.SetHUD(true);
            client.EndChapter(save.Get()!, (bonus, status) =>
            {
                LoadingUI.SetHUD(false);
                ui.SetRubiesVisible(bonus?.ruby > 0);
                ui.SetTicketsVisible(true);
                updateUserStatus(status);
                // The dialog follows from AfterBonus once the bonus display calls it. A missing
                // bonus is shown as 0 tickets and 0 rubies.
                ui.ShowEpisodeBonus(bonus?.ticket ?? 0, bonus?.ruby ?? 0, AfterBonus);
            }, e => showNetworkError(e, EndChapter), _chapterEndCommand);
        }

        private void AfterBonus()
        {
            var s = save.Get()!;
            // Reported while the save still names the finished chapter; the dialog's actions
            // replace that save later.
            ReportFinished(s);
            var episodes = drama.episodes ?? [];
            var episode = episodes.FirstOrDefault(e => e.id == s.episodeId);
            // An episode that is unknown or has no chapters also counts as finished, which leads
            // to the end dialog instead of the chapter dialog.
            var lastOfEpisode = episode?.chapters is not { Length: > 0 } chapters || chapters[^1].id == s.chapterId;
            Action? dramaList = ui.HasAppList() ? ui.OpenAppList : null;
            if (!lastOfEpisode)
            {
                // Restarting an episode's first chapter costs nothing. With chapters c1, c2 and
                // c3, ending c1 gives a restart for 0 tickets, ending c2 one for 1 ticket, and
                // ending c3 takes the other branch.
                var restartIsFree = episodes.Any(e => e.chapters is { Length: > 0 } c && c[0].id == s.chapterId);
                owner.ShowChapterEnd(restartIsFree,
                    () => Process(restartIsFree ? 0 : 1, "RESTART_EPISODE", "RESTART_CONFIRM_MESSAGE", Restart),
                    () => Process(1, null, null, Next), dramaList);
                return;
            }
            ui.ShowReview(null);
            var lastEpisode = episodes.Length > 0 && episodes[^1].id == s.episodeId;
            owner.ShowGameEnd(
                () => Process(1, "RESTART_EPISODE", "RESTART_FINAL_CHAPTER", Restart),
                () => Process(1, "RESTART_CHAPTER", "RESTART_FROM_FIRST", RestartFromFirst),
                lastEpisode ? null : () => ui.ShowSeasonSelection(true), dramaList);
        }

        private void Next(SaveData data, Action<SaveData, DramaClient.UserStatus?> onFinished, Action<string> onFailure, string commandId) =>
            client.NextChapter(data, onFinished, onFailure, commandId);

        private void Restart(SaveData data, Action<SaveData, DramaClient.UserStatus?> onFinished, Action<string> onFailure, string commandId) =>
            client.RestartChapter(data, onFinished, onFailure, commandId);

        private void RestartFromFirst(SaveData data, Action<SaveData, DramaClient.UserStatus?> onFinished, Action<string> onFailure, string commandId)
        {
            // Lifting the override lets the text box be hidden again and makes a chat that waits
            // for a tap give up its handler.
            overrideTextBoxVisible = false;
            client.ResetGameProgress(data, s => onFinished(s, null), onFailure);
        }

        // The balance is checked here; the server charges the ticket.
        private void Process(int tickets, string? title, string? text,
            Action<SaveData, Action<SaveData, DramaClient.UserStatus?>, Action<string>, string> request)
        {
            // With too small a balance, neither the confirmation nor the request follows.
            if (!ui.CheckRequiredAssets(0, tickets, 0, null))
                return;
            void Confirmed()
            {
                chapterEndVisible = false;
                UpdateHomeButtonVisible();
                LoadingUI.SetHUD(true);
                // Delegates are equal when their target and method are, so choosing the same
                // action again after a failure keeps its id. If Next failed with id A, Next sends
                // A again; Restart takes a new id B, which replaces A as the pending one.
                if (_endDialogCommand is not { } pending || !Equals(pending.Request, request))
                    _endDialogCommand = pending = (request, Quillon.Player.Legacy.DramaClient.NewCommandId());
                request(save.Get()!, (newSave, status) =>
                {
                    _endDialogCommand = null;
                    LoadingUI.SetHUD(false);
                    if (status is not null)
                        updateUserStatus(status);
                    Replay(newSave);
                }, e =>
                {
                    LoadingUI.SetHUD(false);
                    showNetworkError(e, null);
                }, pending.Id);
            }
            // Without a text there is nothing to confirm, as for the next chapter, and the request
            // goes out at once.
            if (text is null)
            {
                Confirmed();
                return;
            }
            ui.ShowConfirm(I18N.ToText(title), I18N.ToText(text), yes =>
            {
                if (yes)
                    Confirmed();
            });
        }

        /// <summary>
        /// The save is replaced and the old backlog cleared and stored before playing starts, so
        /// the new play does not begin with lines from the old one. Open dialogs are closed first
        /// for the same reason.
        /// </summary>
        public void Replay(SaveData newSave)
        {
            save.Set(newSave);
            backlog.Clear();
            backlog.Save();
            UI.CloseModals();
            playFromSave();
        }

        private void OnJumpToChapter(string commandId, string chapterId)
        {
            LoadingUI.SetHUD(true);
            client.JumpToChapter(chapterId, save.Get()!, (newSave, status) =>
            {
                LoadingUI.SetHUD(false);
                updateUserStatus(status);
                Replay(newSave);
            }, e =>
            {
                LoadingUI.SetHUD(false);
                showNetworkError(e, null);
            });
        }

        // ---- chats ----

        private void AIChat(string commandId, string text, string profile, int affection, string name, int type,
            Action<string> onEmotion, Action<bool> onResult)
        {
            // The conversation id is kept in the preferences per command and profile, so a chat
            // broken off midway goes on under the same id when it is reached again. It is deleted
            // once the server reports the chat finished.
            var key = "acht_" + commandId + "_" + profile;
            var prefs = Preferences.Current;
            var conversationId = prefs.GetString(key, "");
            if (string.IsNullOrEmpty(conversationId))
            {
                conversationId = Guid.NewGuid().ToString("N");
                prefs.SetString(key, conversationId);
                prefs.Save();
            }

            void Ask()
            {
                // Set before the box is shown, so that it can't be hidden while the player is to
                // type.
                overrideTextBoxVisible = true;
                UI.SetInputCallback(OnUserInput);
                UI.ShowTextBox(true);
                UI.SetSpeech("", text);
            }

            void OnUserInput(string? userInput)
            {
                // Empty input just shows a notice; the callback stays in place and nothing is
                // sent.
                if (string.IsNullOrEmpty(userInput))
                {
                    LoadingUI.ShowNotice(null, I18N.ToText("TXT_INPUT_REQUIRED"), null);
                    return;
                }
                LoadingUI.SetHUD(true);
                client.RequestAIChat(conversationId, commandId, profile, type, affection, userInput, result =>
                {
                    LoadingUI.SetHUD(false);
                    var message = result.message ?? "";
                    // The mark [MC] in a reply becomes the value of the "player" variable; without
                    // that variable the text stays as it came.
                    if (message.Length > 0 && Engine.EditVariables().TryGetValue("player", out var player))
                        message = message.Replace("[MC]", player, StringComparison.Ordinal);
                    // Input is switched off while the reply is on show; Ask switches it on again
                    // for the next round.
                    UI.SetInputCallback(null);
                    UI.ShowTextBox(true);
                    UI.SetSpeech(name, message);
                    if (!string.IsNullOrEmpty(result.emotion))
                        onEmotion(result.emotion);
                    // Declared before it is assigned because the lambda needs its own reference to
                    // unregister itself.
                    Func<int, int, int, int, bool>? next = null;
                    next = (_, _, _, _) =>
                    {
                        // Unregistering first makes the handler work for one input, so a further
                        // tap can't report the result twice.
                        Engine.UnregisterExtraInput(next!);
                        // False leaves the input to others: the override was lifted in the
                        // meantime, as by a restart from the first chapter, and onResult is not
                        // called.
                        if (!overrideTextBoxVisible)
                            return false;
                        if (result.finished)
                        {
                            prefs.DeleteKey(key);
                            prefs.Save();
                            overrideTextBoxVisible = false;
                            onResult(result.yesNo);
                        }
                        else
                        {
                            // An unfinished chat asks again with the opening text and the same
                            // conversation id; it ends when a reply arrives with finished set.
                            Ask();
                        }
                        return true;
                    };
                    Engine.RegisterExtraInput(next);
                }, e =>
                {
                    // The input callback and the stored id are left as they are, so another input
                    // goes to the same conversation.
                    LoadingUI.SetHUD(false);
                    showNetworkError(e, null);
                });
            }

            Ask();
        }
    }
}
