using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.EndToEnd.Tests;

/// <summary>The steps of a first start after the language: the login bonus, the season and the player's name.</summary>
internal static class FirstStart
{
    public const string Seasons = "Menu/Menu/MenuRoot/SeasonSelection";
    public const string NameDialog = "Menu/Menu/Modals/Input";
    public const string Bonus = "Menu/ShopScreen/Modals/Prize";

    public static bool Active(UiSystem ui, string path) => ui.Find(path) is { ActiveInHierarchy: true };

    /// <summary>Waits for the season selection, closes the login bonus over it when it shows, and taps a season.</summary>
    public static void ChooseSeason(HeadlessHost host, UiSystem ui, int index, Action<Func<bool>, string> until)
    {
        until(() => Active(ui, Seasons + "/Content/Season" + index) && !Active(ui, "Loading/Loading/Screen"), "the season selection");
        host.Step(2);
        if (Active(ui, Bonus))
            host.Click(Bonus + "/Window/BtnOK");
        host.Click(Seasons + "/Content/Season" + index);
    }

    /// <summary>Replaces the name the dialog offers by another and confirms it.</summary>
    public static void EnterName(HeadlessHost host, UiSystem ui, string name, Action<Func<bool>, string> until)
    {
        until(() => Active(ui, NameDialog) && !Active(ui, "Loading/Loading/Screen"), "the name dialog");
        host.Click(NameDialog + "/Window/Field");
        var offered = ui.Find(NameDialog + "/Window/Field")!.GetComponent<InputField>()!.Text;
        Assert.False(string.IsNullOrEmpty(offered));
        for (var i = 0; i < offered.Length; i++)
            host.Script.PressKey(Key.Backspace);
        host.Script.Type(name);
        host.Step(offered.Length + 2);
        host.Click(NameDialog + "/Window/BtnOK");
    }
}
