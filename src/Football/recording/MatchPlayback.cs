namespace Football.Recording;

/// <summary>What a replay tells the player.</summary>
public static class MatchPlayback
{
    /// <summary>Follows the file's name: a replay that parted from its recording is not shown as that match.</summary>
    public static string DivergedMessage(int frame)
    {
        int seconds = frame / 60;
        return $"does not replay the same here: it parted from the recorded match {seconds / 60}:{seconds % 60:00} into it";
    }
}
