/*
 * Shows the state of a long load, driven by LoadingUI's static operations. SetVisible opens and
 * closes the view, while SetProgress and SetDataSize each reveal their own row when first given a
 * value, so a load that reports nothing shows no empty bar. Progress has to be reported after the
 * screen is shown, because going from hidden to shown hides both rows again. The version label is
 * independent of that reset.
 */
using System.Globalization;
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>The full-screen loading view: a caption, the amount downloaded, a progress bar and the version.</summary>
public sealed class LoadingScreenUI : Component
{
    public Label _dataSize = null!;
    public Slider _progressBar = null!;
    public Label _version = null!;

    /// <summary>
    /// The last visibility asked for, false to match the inactive node Build leaves;
    /// LoadingUI.BlocksInput reads it through Shown.
    /// </summary>
    private bool _shown;

    public static LoadingScreenUI Build(SceneObject parent)
    {
        var bg = Ui.Panel(parent, "Screen", new Vector4(0.08f, 0.09f, 0.14f, 1));
        var view = bg.Node.AddComponent<LoadingScreenUI>();
        var title = Ui.Label(bg.Node, "Label", "LOADING", 64);
        I18N.Register(title);
        title.Color = new Vector4(0.95f, 0.93f, 0.88f, 1);
        title.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(900, 120));
        view._dataSize = Ui.Label(bg.Node, "DataSize", "", 40);
        view._dataSize.Color = title.Color;
        view._dataSize.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(900, 80));
        view._progressBar = Ui.Slider(bg.Node, "Progress");
        view._progressBar.Interactable = false;
        view._progressBar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(800, 40));
        view._version = Ui.Label(bg.Node, "Version", "", 32, TextAnchor.LowerRight);
        view._version.Color = new Vector4(0.6f, 0.6f, 0.65f, 1);
        view._version.Rect.Place(new Vector2(1, 0), new Vector2(-30, 30), new Vector2(600, 60));
        view._dataSize.Node.SetActive(false);
        view._progressBar.Node.SetActive(false);
        bg.Node.SetActive(false);
        return view;
    }

    public bool Shown => _shown;

    /// <summary>Hiding, or showing while hidden, starts over without progress; showing a shown screen keeps it.</summary>
    public void SetVisible(bool visible)
    {
        // LoadingUI.Apply also calls this when just the activity indicator changes; without the
        // return, that would hide the progress of a running load.
        if (visible && _shown)
            return;
        _shown = visible;
        SceneObject.SetActive(visible);
        // Only the rows are hidden: their old values remain until the setters overwrite them.
        _dataSize.Node.SetActive(false);
        _progressBar.Node.SetActive(false);
    }

    public void SetProgress(float progress)
    {
        _progressBar.Node.SetActive(true);
        // Moves the bar without raising its change event.
        _progressBar.SetValueWithoutNotify(progress);
    }

    public void SetDataSize(int done, int total)
    {
        _dataSize.Node.SetActive(true);
        _dataSize.Text = FormatSize(done, total);
    }

    public void SetVersion(string? version)
    {
        _version.Node.SetActive(!string.IsNullOrEmpty(version));
        _version.Text = version ?? "";
    }

    /// <summary>Kilobytes as megabytes with at most two decimals: "1.5MB / 10MB".</summary>
    public static string FormatSize(int doneKb, int totalKb)
    {
        // 1024 KB make one MB: 1300 KB gives 1.2695, shown as "1.27", and 2048 KB gives "2". The
        // invariant culture keeps the point as decimal separator.
        static string Mb(int kb) => MathF.Round(kb / 1024f, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        return Mb(doneKb) + "MB / " + Mb(totalKb) + "MB";
    }
}
