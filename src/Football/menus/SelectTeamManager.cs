using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>
/// One side's team picker: steps through the fourteen teams, shows the shield, dresses the menu model in the
/// team's colours and stores the name under its side's key ("Local" or "Visit").
/// </summary>
public partial class SelectTeamManager : Component
{
    public string localOrVisiting_PlayerSetting = PrefKeys.Local;
    public SelectTeamManager otherManager;
    public string[] shieldSprites = TeamCatalog.Current.Names.ToArray();
    /// <summary>Shield pictures, each named as its team.</summary>
    public Texture2D[] shields;
    public int index;
    public UiImage escudo;
    public UiButton UpArow, DownArow, NextButon;
    public ParticleEmitter ps;
    public SkinnedRenderer meshPlayer;
    public Color[] colorsTeam = new Color[TeamSheet.MaxColors];
    /// <summary>Caption under the shield with the shown team's name.</summary>
    public UiText teamName;

    /// <summary>Both keys held the same team at the last arrow press.</summary>
    public static bool TeamNameSame { get => MenuState.Current.TeamNameSame; set => MenuState.Current.TeamNameSame = value; }

    public string ShownTeam => index >= 0 && index < shieldSprites.Length ? shieldSprites[index] : null;

    /// <summary>The picker opens on the team last chosen for its side, or on its first team.</summary>
    protected internal override void FirstFrame()
    {
        int last = Array.IndexOf(shieldSprites, Prefs.GetString(localOrVisiting_PlayerSetting));
        if (localOrVisiting_PlayerSetting == PrefKeys.Local) index = last >= 0 ? last : 0;
        else if (localOrVisiting_PlayerSetting == PrefKeys.Visit) index = last >= 0 ? last : 1;
        escudo = GetComponent<UiImage>() ?? escudo;
        Prefs.SetString(PrefKeys.CupTeam, PrefKeys.CupTeamValue);
        IndexChanged();
        TeamNameSame = SameTeams();
    }

    protected internal override void FrameStep()
    {
        if (localOrVisiting_PlayerSetting == PrefKeys.Local && NextButon != null && !TeamNameSame) NextButon.Interactable = true;
    }

    public void Up()
    {
        if (index <= shieldSprites.Length - 2) { index++; IndexChanged(); }
        TeamNameSame = SameTeams();
    }

    public void Down()
    {
        if (index > 0) { index--; IndexChanged(); }
        TeamNameSame = SameTeams();
    }

    bool SameTeams()
    {
        string other = otherManager?.localOrVisiting_PlayerSetting ?? (localOrVisiting_PlayerSetting == PrefKeys.Local ? PrefKeys.Visit : PrefKeys.Local);
        return Prefs.GetString(other) == Prefs.GetString(localOrVisiting_PlayerSetting);
    }

    public void IndexChanged()
    {
        int last = shieldSprites.Length - 1;
        if (DownArow != null) DownArow.Interactable = index > 0;
        if (UpArow != null) UpArow.Interactable = index < last;
        string team = ShownTeam;
        if (team == null) return;
        if (shields != null && escudo != null)
            foreach (var s in shields)
                if (s != null && s.Name == team) escudo.Texture = s;
        if (teamName != null) teamName.Text = team;
        ps?.Play();
        // Stored before the sheet is read, so the choice holds even if the sheet does not.
        Prefs.SetString(localOrVisiting_PlayerSetting, team);
        SetTeamColors(team, meshPlayer);
    }

    /// <summary>
    /// Keeps the sheet's colours and dresses the model in the team's kit exactly as the match does: the same kit
    /// texture, pattern and all, on every slot.
    /// </summary>
    public void SetTeamColors(string team, SkinnedRenderer renderer)
    {
        var sheet = TeamSheet.Load(TeamSheet.Folder + team, out string problem);
        if (sheet == null) { Log.Warn($"menu kit for {team}: sheet {problem}"); return; }
        for (int i = 0; i < sheet.Colors.Count && i < colorsTeam.Length; i++)
            if (sheet.Colors[i] is Color c) colorsTeam[i] = c;
        var kit = KitTextures.Team(team);
        if (renderer != null && kit != null) Characters.Wear(renderer, kit);
    }
}

/// <summary>The selector's next-team arrow.</summary>
public partial class OnClickUp : Component
{
    public SelectTeamManager selectTeamManager;
    public void OnClick() { EfeectSound.EffectSound = true; selectTeamManager?.Up(); }
}

/// <summary>The selector's previous-team arrow.</summary>
public partial class OnClickDown : Component
{
    public SelectTeamManager selectTeamManager;
    public void OnClick() { EfeectSound.EffectSound = true; selectTeamManager?.Down(); }
}

/// <summary>Three ratings of the team a selector shows, as bars with captions.</summary>
public partial class StrengthController : Component
{
    public UiSlider attack, middle, defend;
    public UiText attackValue, middleValue, defendValue;
    public SelectTeamManager selectTeamManager;
    public UiImage teamImage;

    static readonly Dictionary<string, (int A, int M, int D)> ratings = new()
    {
        ["Africa"] = (40, 35, 40), ["Austria"] = (35, 40, 35), ["Black"] = (50, 60, 30), ["Brazil"] = (30, 38, 70),
        ["Columbia"] = (73, 42, 51), ["France"] = (42, 51, 61), ["Germany"] = (73, 62, 41), ["Greece"] = (61, 91, 31),
        ["Italy"] = (58, 38, 85), ["Liverpool"] = (61, 78, 59), ["Manchester"] = (83, 82, 88), ["Maxico"] = (90, 90, 80),
        ["Real-madrid"] = (95, 80, 85), ["Spain"] = (95, 95, 99),
    };

    // Captions built once per value, so the display allocates nothing while it is shown.
    static readonly string[] attackCaptions = Captions("Attack  "), middleCaptions = Captions("Middle  "), defendCaptions = Captions("Defence  ");
    static string[] Captions(string word)
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = word + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return a;
    }

    protected internal override void FrameStep()
    {
        if (selectTeamManager == null) return;
        teamImage = selectTeamManager.escudo;
        var tex = teamImage?.Texture;
        if (tex?.Name != null) SetStrength(tex.Name);
    }

    public void SetStrength(string team)
    {
        if (team == null) return;
        // A sheet of the player's rates its own team, a built-in one included.
        var own = TeamCatalog.Current.RatingsOf(team);
        if (own is var (a, m, d)) SetValues(a, m, d);
        else if (ratings.TryGetValue(team, out var r)) SetValues(r.A, r.M, r.D);
    }

    public void SetValues(int a, int m, int d)
    {
        if (attack != null) attack.SetWithoutNotify(a);
        if (middle != null) middle.SetWithoutNotify(m);
        if (defend != null) defend.SetWithoutNotify(d);
        if (attackValue != null) attackValue.Text = Caption(attackCaptions, "Attack  ", a);
        if (middleValue != null) middleValue.Text = Caption(middleCaptions, "Middle  ", m);
        if (defendValue != null) defendValue.Text = Caption(defendCaptions, "Defence  ", d);
    }

    static string Caption(string[] table, string word, int v)
        => v >= 0 && v < table.Length ? table[v] : word + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
