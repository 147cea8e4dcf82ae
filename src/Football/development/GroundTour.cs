using System.Numerics;
using Football.Hud;
using Football.Match;
using Football.Platform;
using Football.Scenes;

namespace Football.Development;

/// <summary>
/// "LookTest_Grounds": the match scene at the stored ground with the match camera held still and moved, a frame
/// at a time, through the views each camera shot settles on while play is at either goal, either side of the
/// centre, or the centre itself, leading either way, with the screen's panels off: a window run with a picture
/// every frame shows every part of the ground the match camera can.
/// </summary>
public sealed class GroundTour : Component
{
    public const string SceneName = "LookTest_Grounds";

    /// <summary>Every view of the tour, in order: each shot's resting place and look point, and its field of view.</summary>
    public static readonly (Vector3 Position, Vector3 Look, float FieldOfView)[] Views = MakeViews();

    /// <summary>Part of the development catalogue (<see cref="LookTestScenes.Register"/>).</summary>
    public static void Register() => SceneRegistry.Register(SceneName, 95, static s =>
    {
        MatchSceneBuilder.BuildOffline(s);
        var cam = s.FindFirst<MatchCamera>();
        cam.Enabled = false;
        cam.GameObject.AddComponent<GroundTour>();
    });

    static (Vector3, Vector3, float)[] MakeViews()
    {
        var views = new List<(Vector3, Vector3, float)>();
        float hl = PitchLayout.HalfLength;
        foreach (var shot in CameraShot.All)
            foreach (float z in new[] { -hl, -hl / 2, 0f, hl / 2, hl })
                foreach (int lead in new[] { -1, 1 })
                {
                    // the far half of the width with one lead, the near half with the other
                    float x = lead > 0 ? PitchLayout.FarTouchX + 8f : PitchLayout.NearTouchX - 8f;
                    var (at, look) = MatchCamera.Resting(shot, new Vector3(x, 0, z), lead * shot.LookAhead);
                    views.Add((at, look, shot.FieldOfView));
                }
        return views.ToArray();
    }

    int shown = -1;
    Camera camera;

    protected internal override void FirstFrame()
    {
        camera = GetComponent<Camera>();
        // the screen's panels and controls would hide parts of the picture
        foreach (var go in GameObject.Scene.Objects.ToArray())
            if (go.Transform.Parent == null && (go.GetComponent<UiRect>() != null || go.GetComponent<GuiTexture>() != null)) go.SetActive(false);
    }

    protected internal override void AfterUpdate()
    {
        shown = Math.Min(shown + 1, Views.Length - 1);
        var (at, look, fov) = Views[shown];
        Transform.Position = at;
        Transform.LookAt(look, Vector3.UnitY);
        if (camera != null) camera.FieldOfView = fov;
    }
}
