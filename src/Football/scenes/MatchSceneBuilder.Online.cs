namespace Football.Scenes;

public sealed partial class MatchSceneBuilder
{
    // The online match spawns its players and ball from the service's templates.
    partial void BuildOnlinePart()
    {
        if (Online) OnlineTemplates.Register();
    }
}
