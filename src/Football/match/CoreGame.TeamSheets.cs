using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

public partial class CoreGame
{
    /// <summary>Entry of <see cref="teamTextures"/> for a team name; -1 for any other name (the empty texture).</summary>
    public static int TeamTextureIndex(string team)
    {
        var names = PrefKeys.TeamNames;
        for (int k = 0; k < names.Length; k++)
            if (string.Equals(names[k], team, StringComparison.Ordinal)) return k;
        return -1;
    }

    Texture2D KitTextureFor(string team)
    {
        int k = TeamTextureIndex(team);
        if (k >= 0) return teamTextures != null && k < teamTextures.Count ? teamTextures[k] : null;
        // Teams added by the player's own sheets are dressed from their sheet's colours.
        return TeamCatalog.Current.IsAdded(team) ? KitTextures.Team(team) : null;
    }

    /// <summary>Reads the home and away sheets and dresses both sides; a side whose sheet cannot be read keeps the scene's players.</summary>
    public void LoadTeams(string _localTeam, string _visitTeam)
    {
        string home = Prefs.HasKey(PrefKeys.Local) ? TeamSheet.Folder + _localTeam : TeamSheet.Folder + PrefKeys.DefaultLocalSheet;
        ApplySheet(home, _localTeam, playersLocal, true);
        string away = Prefs.HasKey(PrefKeys.Visit) ? TeamSheet.Folder + _visitTeam : TeamSheet.Folder + PrefKeys.DefaultVisitSheet;
        ApplySheet(away, _visitTeam, playersVisit, false);
        DressAgainstClash(_localTeam, _visitTeam);
    }

    /// <summary>
    /// The away side changes into another kit when its shirts look like the home side's, and both keepers wear colours
    /// far from every outfield shirt. Teams the kit table does not know keep what they have.
    /// </summary>
    void DressAgainstClash(string homeTeam, string awayTeam)
    {
        var home = KitTextures.ColorsOf(homeTeam);
        var away = KitTextures.ColorsOf(awayTeam);
        if (home == null || away == null) return;
        var awayKit = KitClash.AwayKit(home.Value, away.Value);
        if (!awayKit.Equals(away.Value))
        {
            var change = KitTextures.Make(awayKit);
            foreach (var p in playersVisit)
            {
                var skinned = p?.GameObject.GetComponentInChildren<SkinnedRenderer>();
                if (skinned != null) foreach (var m in skinned.Materials) m?.SetTexture("_MainTex", change);
            }
        }
        var (homeKeeper, awayKeeper) = KitClash.KeeperShirts(KitClash.Seen(home.Value), KitClash.Seen(awayKit));
        DressKeeper(goalkeeper, homeKeeper);
        DressKeeper(GoalKeeper_Opponent, awayKeeper);
    }

    static void DressKeeper(GameObject keeper, Color shirt)
    {
        var skinned = keeper?.GetComponentInChildren<SkinnedRenderer>();
        if (skinned != null && skinned.Materials.Length > 0 && skinned.Materials[0] != null)
            skinned.Materials[0].MainTexture = KitTextures.Make(KitClash.KeeperKit(shirt));
    }

    /// <summary>Line i's skin word sets field player i - 1's skin tone (line 0's, the keeper's); the hair follows the name.</summary>
    void ApplyLook(List<Player> side, GameObject keeper, int i, TeamSheetLine line)
    {
        int tone = Characters.ToneOf(line.Skin);
        if (tone < 0) return;
        var who = i == 0 ? keeper : PlayerAt(side, i - 1)?.GameObject;
        int hair = 0;
        if (line.Name != null) foreach (char ch in line.Name) hair = hair * 31 + ch;
        Characters.SetLook(who?.GetComponentInChildren<SkinnedRenderer>(), tone, hair);
    }

    void ApplySheet(string path, string team, List<Player> side, bool home)
    {
        var sheet = TeamSheet.Load(path, out string problem);
        if (sheet == null) { Log.Warn($"team sheet {path}: {problem}; the scene's players are kept"); return; }
        if (problem.Length > 0) Log.Warn($"team sheet {path}: {problem}");
        for (int i = 0; i < sheet.Lines.Count; i++)
        {
            var line = sheet.Lines[i];
            if (home) ChoosePlayerSingle(i, line.Name, line.Type, line.Type, team, null);
            else ChooseOponentSingle(i, line.Name, line.Type, line.Type, team, null);
            ApplyLook(side, home ? goalkeeper : GoalKeeper_Opponent, i, line);
            if (i != 0 && line.Speed.HasValue)
            {
                var p = PlayerAt(side, i - 1);
                if (p != null) p.Speed = line.Speed.Value;
            }
        }
    }

    static Player PlayerAt(List<Player> side, int k) => side != null && k >= 0 && k < side.Count ? side[k] : null;

    /// <summary>Line i of the home sheet dresses home field player i - 1; line 0 dresses nobody.</summary>
    public void ChoosePlayerSingle(int i, string name, string skin, string type, string _team, GameObject player)
        => ChooseSingle(playersLocal, i, name, type, _team);

    public void ChooseOponentSingle(int i, string name, string skin, string type, string _team, GameObject player)
        => ChooseSingle(playersVisit, i, name, type, _team);

    void ChooseSingle(List<Player> side, int i, string name, string type, string team)
    {
        if (i == 0) return;
        var p = PlayerAt(side, i - 1);
        if (p == null) return;
        var kit = KitTextureFor(team);
        Characters.Wear(p.GameObject.GetComponentInChildren<SkinnedRenderer>(), kit);
        switch (type)
        {
            case "Defender": p.type = TypePlayer.DEFENDER; break;
            case "Middler": p.type = TypePlayer.MIDDLER; break;
            case "Striker": p.type = TypePlayer.ATTACKER; break;
        }
        if (name != null) p.Name = name;
    }

    /// <summary>Gives one player the shirt-number texture of <paramref name="number"/> (online copies of the other side).</summary>
    public void SetTeamColorsToPlayer(GameObject _player, string _team, string number)
    {
        if (_player == null) return;
        var tex = Resources.LoadTexture("Textures/Kit/" + number);
        var skinned = _player.GetComponentInChildren<SkinnedRenderer>();
        if (skinned == null) return;
        foreach (var m in skinned.Materials) m?.SetTexture("_DetailMaskTex", tex);
    }

    /// <summary>The alternative material set-up: plain grey specular kit and skin.</summary>
    public void ChangeMaterialMacOX(GameObject _go)
    {
        var skinned = _go?.GetComponentInChildren<SkinnedRenderer>();
        if (skinned == null) return;
        for (int k = 0; k < 2 && k < skinned.Materials.Length; k++)
        {
            var m = skinned.Materials[k];
            if (m == null) continue;
            m.Shader = "Specular";
            m.SetColor("_Color", new Color(0.8f, 0.8f, 0.8f, 1f));
            m.SetColor("_SpecColor", new Color(1f, 1f, 1f, 1f));
            m.SetFloat("_Shininess", 0f);
        }
    }
}
