/*
 * Builds the cup scene's interface on one canvas, where a CupScreen component owns the behaviour.
 * The canvas and that component come first, because each panel method parents its objects to the
 * canvas, binds clicks to CupScreen methods and stores the controls it will update in CupScreen's
 * fields. Most texts that change start empty here and are reached later through those fields. The
 * pick, bracket and trophy panels share one framed layout, while the progress and abandon panels
 * are veils on higher layers. The join screen of local play is built last and handed over as
 * Together.
 */
using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Menus;
using Football.Platform;

namespace Football.Scenes;

/// <summary>"Cup": the team pick, the bracket, the progress of the other ties, the trophy and the questions over the cup.</summary>
public sealed partial class MenuSceneBuilder
{
    /// <summary>
    /// A fresh builder serves each call, so the canvas and other instance fields belong to one
    /// scene only.
    /// </summary>
    public static void BuildCup(Scene scene) => new MenuSceneBuilder(scene).Cup();

    void Cup()
    {
        Backdrop(new Vector3(-1.3f, 1.4f, -4.0f), new Vector3(-1.3f, 0.98f, 0f), 44f);
        SoundPlayers();
        MakeCanvas();
        // Must exist before the panel methods run: they take its methods as click handlers and
        // fill its fields.
        var cup = Canvas.AddComponent<CupScreen>();
        CupPick(cup);
        CupBracket(cup);
        CupProgress(cup);
        CupTrophy(cup);
        CupAbandon(cup);
        // Two teams at one machine: the people join and take their columns on local play's own screen.
        cup.Together = BuildLocalMatchPanel();
        Label("CupHint", Canvas, new(1f, 0f), new(-170, 18), new(320, 22), "Arrows move   Enter picks   Esc goes back", 14, TextAlign.Right, SoftText);
    }

    /// <summary>
    /// Returns the inner box, not the full-screen panel around it, so callers reach the panel
    /// through the box's parent. The names matter: "CupPick" yields "CupPickBox" and
    /// "CupPickTitle", and TitleOf depends on that pairing.
    /// </summary>
    GameObject CupPanel(string name, string title, Vector2 size, int layer = 0)
    {
        var panel = Full(name, Canvas, layer);
        var box = Box(name + "Box", panel, new(0.5f, 0.5f), new(0, 10), size, PanelColor, layer);
        box.GetComponent<UiPanel>().Border = Gold;
        Label(name + "Title", box, new(0.5f, 1f), new(0, -30), new(size.X - 40, 40), title, 28, color: Gold, bold: true);
        return box;
    }

    /// <summary>
    /// Turns a box name into its title's name, "CupPickBox" to "CupPickTitle", and searches below
    /// the box. Gives null when no such object is found, so renaming in CupPanel must be matched
    /// here.
    /// </summary>
    static UiText TitleOf(GameObject box) => box.Transform.FindDeep(box.Name.Replace("Box", "Title"))?.GameObject.GetComponent<UiText>();

    void CupPick(CupScreen cup)
    {
        var box = CupPanel("CupPick", CupScreen.PickTitle, new(760, 440));
        cup.PickPanel = box.Transform.Parent.GameObject;
        var names = TeamCatalog.Current.Names;
        const int columns = 4;
        UiControl first = null;
        // One person picks here; "Two teams" seats two sides of people first, and each side picks in turn.
        for (int i = 0; i < names.Count && i < 32; i++)
        {
            // A local of the loop body, so each button's click keeps its own team.
            string team = names[i];
            // Four teams to a row: index 5 gives column 1, row 1, placed at x 225, y -120. The cap
            // of 32 means at most eight rows, the last at y -360, which stays above the two bottom
            // buttons.
            int col = i % columns, row = i / columns;
            var go = Button("CupTeam" + i, box, new(0f, 1f), new(85 + col * 140, -80 - row * 40), new(130, 34), team, PlainColor, () => cup.Pick(team), 14);
            // Only the first button is kept; with an empty catalogue it stays null and the screen
            // gets no first control.
            first ??= go.GetComponent<UiButton>();
        }
        // Fills the strip right of the grid: the fourth column ends at 570 from the left of the
        // 760 wide box, and this label starts at 580.
        var winners = Label("CupPickWinners", box, new(1f, 1f), new(-95, -170), new(170, 200), "", 14, TextAlign.Left, SoftText);
        cup.PickWinners = winners.GetComponent<UiText>();
        cup.PickHeading = TitleOf(box);
        Button("CupPickTwo", box, new(0.5f, 0f), new(-110, 30), new(250, 40), CupScreen.TwoTeams, PlainColor, cup.PickTwoTeams, 17);
        Button("CupPickBack", box, new(0.5f, 0f), new(110, 30), new(160, 40), "Back", LeaveColor, cup.ToMainMenu, 20);
        var screen = cup.PickPanel.AddComponent<UiScreen>();
        screen.First = first;
        screen.Back = cup.ToMainMenu;
    }

    void CupBracket(CupScreen cup)
    {
        var box = CupPanel("CupBracket", CupScreen.BracketTitle, new(880, 470));
        cup.BracketPanel = box.Transform.Parent.GameObject;
        string[] rounds = { "QUARTER-FINALS", "SEMI-FINALS", "FINAL" };
        // Centres are 295 apart and the buttons 266 wide, leaving a gap of 29 between columns.
        float[] columnX = { -295, 0, 295 };
        for (int r = 0; r < 3; r++)
            Label("CupRound" + r, box, new(0.5f, 1f), new(columnX[r], -66), new(266, 24), rounds[r], 15, color: SoftText, bold: true);
        // Each later tie sits between the two it is fed by.
        float[] y = { -106, -176, -246, -316, -141, -281, -211 };
        // Ties 0 to 3 are the quarter-finals, 4 and 5 the semi-finals and 6 the final. Tie 4 at
        // -141 is midway between ties 0 and 1 at -106 and -176, and the final at -211 is midway
        // between -141 and -281.
        for (int i = 0; i < 7; i++)
        {
            // The copy is needed because a for loop has one variable shared by its lambdas;
            // capturing i would make each button report 7.
            int tie = i;
            int column = i < 4 ? 0 : i < 6 ? 1 : 2;
            var go = Button("CupTie" + i, box, new(0.5f, 1f), new(columnX[column], y[i]), new(266, 40), "", PlainColor, () => cup.TiePressed(tie), 13);
            // The index here equals the number passed to TiePressed, so both must keep the same
            // tie order.
            cup.TieButtons[i] = go.GetComponent<UiButton>();
        }
        // Uses the free space under the final, the only button in the third column.
        var winners = Label("CupBracketWinners", box, new(0.5f, 1f), new(295, -330), new(266, 90), "", 13, TextAlign.Left, SoftText);
        cup.BracketWinners = winners.GetComponent<UiText>();
        var status = Label("CupStatus", box, new(0.5f, 0f), new(0, 78), new(840, 26), "", 16, bold: true);
        cup.Status = status.GetComponent<UiText>();
        var play = Button("CupPlay", box, new(0.5f, 0f), new(-160, 30), new(320, 40), CupScreen.PlayRound, GoodColor, cup.Play, 15);
        cup.PlayButton = play.GetComponent<UiButton>();
        Button("CupAbandonButton", box, new(0.5f, 0f), new(105, 30), new(150, 40), "Abandon cup", LeaveColor, cup.Abandon, 15);
        Button("CupMenu", box, new(0.5f, 0f), new(265, 30), new(150, 40), "Main menu", PlainColor, cup.ToMainMenu, 15);
        var screen = cup.BracketPanel.AddComponent<UiScreen>();
        screen.First = cup.PlayButton;
        screen.Back = cup.ToMainMenu;
    }

    void CupProgress(CupScreen cup)
    {
        var panel = Veil("CupProgress", Canvas, 10, DimColor);
        cup.ProgressPanel = panel;
        var box = Box("CupProgressBox", panel, new(0.5f, 0.5f), Vector2.Zero, new(520, 160), PanelColor, 10);
        box.GetComponent<UiPanel>().Border = Gold;
        var text = Label("CupProgressText", box, new(0.5f, 1f), new(0, -40), new(480, 30), CupScreen.PlayingOthers, 20, bold: true);
        cup.ProgressText = text.GetComponent<UiText>();
        var bar = Box("CupProgressBar", box, new(0.5f, 0f), new(0, 46), new(440, 22), new Color(0.1f, 0.14f, 0.24f, 0.95f), 10, corner: 0.5f);
        var fillGo = Node("CupProgressFill", bar);
        // Stretched over the bar and inset by 3 on each side, so the fill covers 434 by 16 of the
        // 440 by 22 bar.
        var fillRect = UiRect.Stretch(fillGo, Vector2.Zero, Vector2.One);
        fillRect.OffsetMin = new(3, 3); fillRect.OffsetMax = new(-3, -3);
        var fill = fillGo.AddComponent<UiImage>();
        fill.Color = GoodColor; fill.Fill = FillMethod.Horizontal; fill.FillAmount = 0f;
        cup.ProgressFill = fill;
        // Has neither First nor Back, since this panel offers nothing to press.
        panel.AddComponent<UiScreen>();
    }

    void CupTrophy(CupScreen cup)
    {
        var box = CupPanel("CupTrophy", CupScreen.TrophyTitle, new(560, 420));
        cup.TrophyPanel = box.Transform.Parent.GameObject;
        // The cup itself: a bowl on a stem and a base, drawn in gold.
        Box("CupTrophyBowl", box, new(0.5f, 1f), new(0, -110), new(110, 74), Gold, corner: 0.5f);
        // The pieces overlap so that no gap shows: the bowl reaches down to -147 and the stem
        // starts at -142, then the stem ends at -178 and the base starts at -174.
        Box("CupTrophyStem", box, new(0.5f, 1f), new(0, -160), new(24, 36), new Color(0.85f, 0.66f, 0.12f), corner: 0.1f);
        Box("CupTrophyBase", box, new(0.5f, 1f), new(0, -184), new(90, 20), new Color(0.55f, 0.36f, 0.1f), corner: 0.2f);
        // Centred on the bowl and created without a picture; the reference goes to CupScreen.
        var shield = Image("CupTrophyShield", box, new(0.5f, 1f), new(0, -110), new(44, 50), null);
        cup.TrophyShield = shield.GetComponent<UiImage>();
        cup.TrophyTeam = Label("CupTrophyTeam", box, new(0.5f, 1f), new(0, -228), new(520, 46), "", 36, bold: true).GetComponent<UiText>();
        cup.TrophyLine = Label("CupTrophyLine", box, new(0.5f, 1f), new(0, -280), new(520, 50), "", 16, color: SoftText).GetComponent<UiText>();
        var again = Button("CupTrophyNew", box, new(0.5f, 0f), new(-95, 32), new(170, 42), "New cup", GoodColor, cup.NewCup, 18);
        Button("CupTrophyMenu", box, new(0.5f, 0f), new(95, 32), new(170, 42), "Main menu", PlainColor, cup.ToMainMenu, 18);
        var screen = cup.TrophyPanel.AddComponent<UiScreen>();
        screen.First = again.GetComponent<UiButton>();
        screen.Back = cup.ToMainMenu;
    }

    void CupAbandon(CupScreen cup)
    {
        var panel = Veil("CupAbandon", Canvas, 35, DimColor);
        cup.AbandonPanel = panel;
        var box = Box("CupAbandonBox", panel, new(0.5f, 0.5f), Vector2.Zero, new(560, 200), PanelColor, 35);
        box.GetComponent<UiPanel>().Border = Gold;
        cup.AskQuestion = Label("CupAbandonQuestion", box, new(0.5f, 1f), new(0, -46), new(520, 36), CupScreen.AbandonQuestion, 24, bold: true).GetComponent<UiText>();
        cup.AskDetail = Label("CupAbandonDetail", box, new(0.5f, 1f), new(0, -84), new(520, 26), CupScreen.AbandonDetail, 17, color: SoftText).GetComponent<UiText>();
        var no = Button("CupAbandonNo", box, new(0.5f, 0f), new(-100, 36), new(170, 46), CupScreen.KeepIt, GoodColor, cup.AbandonCancel, 20);
        var yes = Button("CupAbandonYes", box, new(0.5f, 0f), new(100, 36), new(170, 46), CupScreen.AbandonIt, LeaveColor, cup.AbandonYes, 20);
        cup.AbandonNo = no.GetComponent<UiButton>();
        cup.AbandonYesButton = yes.GetComponent<UiButton>();
        var screen = panel.AddComponent<UiScreen>();
        // Focus starts on keeping the cup and Back cancels too, so a hasty Enter or Esc does not
        // abandon it.
        screen.First = cup.AbandonNo;
        screen.Back = cup.AbandonCancel;
    }
}
