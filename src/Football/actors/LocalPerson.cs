using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Actors;

/// <summary>
/// One person in the match: his controls, his side, his colour and the player he steers. Every person has his own
/// active player; two people of one side never steer the same one.
/// </summary>
public sealed class LocalPerson
{
    public LocalPerson(GameControls controls, PlaySide side, Color colour)
    {
        Controls = controls;
        Side = side;
        Colour = colour;
        Choice = new ActivePlayerChoice(side == PlaySide.Away ? Tags.OponentTeam : Tags.PlayerTeam1);
    }

    public GameControls Controls { get; }
    public PlaySide Side { get; }
    public Color Colour { get; }
    public ActivePlayerChoice Choice { get; }
    /// <summary>The player he steers now.</summary>
    public GameObject Active;
    /// <summary>His ring on the ground, under his player.</summary>
    public Transform Ring;
    public ISelectionMarker Selector;

    public bool Home => Side == PlaySide.Home;
    public string TeamTag => Home ? Tags.PlayerTeam1 : Tags.OponentTeam;
}
