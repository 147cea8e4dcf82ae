/*
 * Builds the join screen for people sharing one machine, a dialog with home, idle and away columns
 * and one token for each shared input seat. The main menu opens it from a button and the cup scene
 * keeps it for its two-team game, so a change here affects both. The panel is returned hidden,
 * through its LocalMatchScreen, which holds the tokens and status text it needs at run time.
 */
using System.Numerics;
using Football.Match;
using Football.Menus;
using Football.Platform;

namespace Football.Scenes;

// The main menu's "Local match" screen: the people at the machine join and pick their sides.
public sealed partial class MenuSceneBuilder
{
    public GameObject LocalMatchPanel;

    LocalMatchScreen BuildLocalMatchPanel()
    {
        (LocalMatchPanel, var box) = Dialog("LocalMatch", 3, new(700, 470));
        // Added before the columns are drawn because its ColumnX supplies their positions, keeping
        // the drawn columns in line with the screen's own numbers.
        var screen = LocalMatchPanel.AddComponent<LocalMatchScreen>();
        Label("LocalMatchTitle", box, new(0.5f, 1f), new(0, -32), new(500, 40), LocalMatchScreen.Title, 30, bold: true);
        Label("LocalJoinHint", box, new(0.5f, 1f), new(0, -68), new(660, 24), LocalMatchScreen.JoinHint, 15, color: SoftText);
        string[] heads = { "HOME", "NOT PLAYING", "AWAY" };
        for (int c = 0; c < 3; c++)
        {
            var column = Box("LocalColumn" + c, box, new(0.5f, 0.5f), new(screen.ColumnX[c], 0), new(196, 270), new Color(0.09f, 0.13f, 0.24f, 0.9f), layer: 3);
            if (c != 1) column.GetComponent<UiPanel>().Border = new Color(0.3f, 0.4f, 0.6f);
            Label("LocalHead" + c, box, new(0.5f, 0.5f), new(screen.ColumnX[c], 112), new(190, 28), heads[c], 18, color: c == 1 ? SoftText : Gold, bold: true);
        }
        // Key hints come from the default control map, read once while the panel is built.
        var map = ControlMap.Defaults();
        foreach (var seat in InputSeat.Shared())
        {
            // Spaces are dropped from the seat's name to form the object name. Each token starts
            // at the same spot in the middle column.
            var view = Box("Token" + seat.Name.Replace(" ", ""), box, new(0.5f, 0.5f), new(0, 80), new(184, 40), new Color(0.06f, 0.09f, 0.18f, 0.97f), layer: 4, corner: 0.3f);
            var name = Label("Name", view, new(0.5f, 0.5f), new(0, 8), new(180, 20), seat.Name, 16, bold: true);
            var keys = Label("Keys", view, new(0.5f, 0.5f), new(0, -10), new(180, 16), SeatKeys(seat, map), 12);
            // Texts holds the name first and the keys second; keep that order for code that
            // indexes it.
            screen.Tokens.Add(new LocalMatchScreen.Token
            {
                Seat = seat, View = view, Panel = view.GetComponent<UiPanel>(),
                Texts = new[] { name.GetComponent<UiText>(), keys.GetComponent<UiText>() },
            });
            // Hidden until its seat is in play; the Token entry keeps the reference, so it can be
            // shown without a search.
            view.SetActive(false);
        }
        screen.StatusText = Label("LocalStatus", box, new(0.5f, 0f), new(0, 78), new(660, 26), LocalMatchScreen.NobodyYet, 18, color: Gold).GetComponent<UiText>();
        Label("LocalSideHint", box, new(0.5f, 0f), new(0, 44), new(660, 22), LocalMatchScreen.SideHint, 15, color: SoftText);
        Label("LocalStartHint", box, new(0.5f, 0f), new(0, 20), new(660, 22), LocalMatchScreen.StartHint, 15, color: SoftText);
        // No controls to focus: every key reaches the people's tokens, none moves a menu's focus.
        LocalMatchPanel.AddComponent<UiScreen>();
        LocalMatchPanel.SetActive(false);
        return screen;
    }

    /// <summary>"WASD  F G H T": how a seat steers and its four kicks, as the controls table has them.</summary>
    static string SeatKeys(InputSeat seat, ControlMap map)
    {
        var b = seat.Bindings(map);
        string kicks = $"{KeyNames.Of(b[ControlAction.Pass])} {KeyNames.Of(b[ControlAction.Shoot])} {KeyNames.Of(b[ControlAction.ThroughBall])} {KeyNames.Of(b[ControlAction.Lob])}";
        // The steering part is fixed text chosen by device, while the four kicks come from the
        // seat's bindings. A device other than the two keyboard halves is described as a stick.
        return seat.Device switch
        {
            InputDevice.KeyboardLeft => "WASD  " + kicks,
            InputDevice.KeyboardRight => "Arrows or num pad  " + kicks,
            _ => "Stick  " + kicks,
        };
    }
}
