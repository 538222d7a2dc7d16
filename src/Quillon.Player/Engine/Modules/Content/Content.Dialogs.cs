/*
 * Turns the commands that interrupt a story into animator events, each closed by a new section, so
 * the play head stops at the section's end until something jumps onward. When a popup, banner or
 * AI chat event fires, auto mode is suspended, and the answer callback jumps and resumes it.
 * Messages, banners and AI chats jump to an empty event placed in the new section, a yes/no popup
 * to the target of the chosen answer. Chapter and episode ends switch auto mode off and leave the
 * next move to the host. _openDialogs counts what the view was asked to show, and _aiChatsRun
 * holds the chats already started.
 */
using System.Globalization;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player;

public sealed partial class Content
{
    /// <summary>
    /// Returns false for a command of another kind, having added nothing. In each case the event
    /// goes in before AddSection, so it belongs to the section that ends with the dialog.
    /// </summary>
    private bool ApplyDialog(Animator animator, Command command, IResourcesListR resources)
    {
        switch (command)
        {
            case Commands.UI.Popup popup:
            {
                string label = Command.NewId();
                animator.AddEvent(popup.id, popup.startTime, _ => ShowMessage(popup, label));
                animator.AddSection();
                AddContinuation(animator, label, popup.startTime);
                return true;
            }
            // Needs no continuation label: both answers carry their own jump target.
            case Commands.UI.PopupYesNo confirm:
                animator.AddEvent(confirm.id, confirm.startTime, _ => ShowConfirm(confirm));
                animator.AddSection();
                return true;
            case Commands.UI.Banner banner:
            {
                string label = Command.NewId();
                animator.AddEvent(banner.id, banner.startTime, _ => ShowBanner(banner, label, resources));
                animator.AddSection();
                AddContinuation(animator, label, banner.startTime);
                return true;
            }
            case Commands.UI.ChapterEnd end:
                animator.AddEvent(end.id, end.startTime, _ =>
                {
                    SetAutoMode(false);
                    s_host?.OnChapterEnd(end.id);
                });
                animator.AddSection();
                return true;
            case Commands.UI.JumpToChapter jump:
                animator.AddEvent(jump.id, jump.startTime, _ =>
                {
                    SetAutoMode(false);
                    s_host?.OnJumpToChapter(jump.id, jump.chapterId ?? "");
                });
                animator.AddSection();
                return true;
            case Commands.UI.EpisodeEnd end:
                animator.AddEvent(end.id, end.startTime, _ =>
                {
                    SetAutoMode(false);
                    s_host?.OnEpisodeEnd(end.id);
                });
                animator.AddSection();
                return true;
            // Also takes AIYesNoChat, a subtype that RunAIChat tells apart.
            case Commands.UI.AIChat chat:
            {
                string label = Command.NewId();
                animator.AddEvent(chat.id, chat.startTime, _ => RunAIChat(chat, label));
                animator.AddSection();
                AddContinuation(animator, label, chat.startTime);
                return true;
            }
            default:
                return false;
        }
    }

    // The empty event an answered dialog jumps to, at the command's time but never before the new section's start:
    // an earlier one would be dropped and the answer would lead nowhere.
    private static void AddContinuation(Animator animator, string label, float startTime)
    {
        // Relies on AddSection having just run, so that the last section is the one after the
        // dialog.
        int sectionStart = animator.Sections[^1].Start;
        float time = startTime;
        if (Animator.ToMilliseconds(time) < sectionStart)
        {
            time = Animator.ToSeconds(sectionStart);
            // Seconds to milliseconds truncates: step up until the event lands in the section.
            while (Animator.ToMilliseconds(time) < sectionStart)
            {
                // The smallest possible step keeps the label as early as it can be: if a start of
                // 1234 ms converts back as 1233, the time rises one float at a time until it reads
                // 1234.
                time = MathF.BitIncrement(time);
            }
        }
        animator.AddEvent(label, time, _ => { });
    }

    /// <summary>
    /// Without the floor at zero, an answer arriving after a reset would leave -1, and the next
    /// dialog opened would bring the count to 0, as if none were open.
    /// </summary>
    private void DialogAnswered()
    {
        // Begin may have closed the dialog and reset the count already.
        _openDialogs = Math.Max(0, _openDialogs - 1);
    }

    private void ShowMessage(Commands.UI.Popup popup, string label)
    {
        IView? view = s_view;
        if (view == null)
        {
            return;
        }
        // Comes after the view check, so every suspend is paired with the resume in the callback.
        SuspendAutoMode();
        _openDialogs++;
        view.ShowMessage(popup.title ?? "", popup.text ?? "", () =>
        {
            DialogAnswered();
            JumpWhenPlaying(label);
            ResumeAutoMode();
        });
    }

    private void ShowConfirm(Commands.UI.PopupYesNo confirm)
    {
        IView? view = s_view;
        if (view == null)
        {
            return;
        }
        SuspendAutoMode();
        _openDialogs++;
        view.ShowConfirm(confirm.title ?? "", confirm.text ?? "", () => Answer(confirm.nextYesID), () => Answer(confirm.nextNoID));

        void Answer(string? target)
        {
            DialogAnswered();
            // An empty target leaves the story stopped at the end of the section.
            if (!string.IsNullOrEmpty(target))
            {
                JumpWhenPlaying(target);
            }
            ResumeAutoMode();
        }
    }

    private void ShowBanner(Commands.UI.Banner banner, string label, IResourcesListR resources)
    {
        IView? view = s_view;
        if (view == null)
        {
            return;
        }
        SuspendAutoMode();
        _openDialogs++;

        // Shared by a missing image, a click and a dismissal, so each way out lowers the count and
        // resumes auto mode.
        void Close()
        {
            DialogAnswered();
            JumpWhenPlaying(label);
            ResumeAutoMode();
        }

        Texture2D? image = string.IsNullOrEmpty(banner.image) ? null : resources.Get<Texture2D>(banner.image);
        if (image == null)
        {
            Log.Warning($"Content: banner image '{banner.image}' of command '{banner.id}' is not loaded; the story goes on");
            Close();
            return;
        }
        view.ShowBanner(image, () =>
        {
            if (!string.IsNullOrEmpty(banner.url))
            {
                DesktopUrlOpener.Current.Open(banner.url);
            }
            Close();
        }, Close);
    }

    private void RunAIChat(Commands.UI.AIChat chat, string label)
    {
        if (_aiChatsRun.Contains(chat))
        {
            // The play head came back over a chat already run in this preparation.
            if (Engine.IsPlaying())
            {
                Engine.Jump(label, true);
            }
            return;
        }
        // Marked before the host is called, so coming back while the chat is still unanswered does
        // not start it twice.
        _aiChatsRun.Add(chat);
        SuspendAutoMode();

        int affection = ParseAffection(Engine.GetVariable(chat.affection));

        void Done()
        {
            JumpWhenPlaying(label);
            ResumeAutoMode();
        }

        // May run any number of times during a chat; it changes the object's expression and does
        // not end the chat.
        void Emotion(string emotion)
        {
            if (!string.IsNullOrEmpty(chat.objectID))
            {
                s_scene?.SetNodeProperty(chat.objectID, "expression", emotion ?? "");
            }
        }

        IDelegate? host = s_host;
        if (host == null)
        {
            Log.Warning($"Content: no host to run the AI chat '{chat.id}'; the story goes on");
            Done();
            return;
        }

        if (chat is Commands.UI.AIYesNoChat yesNo)
        {
            host.OnAIYesNoChat(chat.id, chat.text ?? "", chat.profile ?? "", affection, chat.name ?? "", Emotion, yes =>
            {
                if (!string.IsNullOrEmpty(yesNo.response))
                {
                    // Runs before Done, so the variable is set when the story moves on: a response
                    // of "likes" executes "likes=1" for yes and "likes=0" for no.
                    Engine.ExecuteOnce(null, yesNo.response + "=" + (yes ? "1" : "0"));
                }
                Done();
            });
        }
        else
        {
            host.OnAIChat(chat.id, chat.text ?? "", chat.profile ?? "", affection, chat.name ?? "", Emotion, Done);
        }
    }

    /// <summary>
    /// Accepts only digits with an optional leading sign: "-3" gives -3, while null, "", "1.5", "
    /// 7" or a number too big for an int gives 0.
    /// </summary>
    private static int ParseAffection(string? value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
}
