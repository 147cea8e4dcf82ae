using System.Runtime.CompilerServices;
using Football.Platform;

namespace Football.Content;

/// <summary>
/// The generated content's entry point: registers the texture providers with <see cref="Resources"/>.
/// Runs by itself when the game's assembly loads; calling <see cref="Register"/> again does nothing.
/// Paths served: "Textures/Kit/1".."99" (shirt numbers), "Textures/Teams/" + team (kit atlas; also "Keeper", "Keeper2"),
/// "Textures/player_" + name + "_texture" (menu showcase kits), "Textures/Shields/" + team,
/// "Textures/Ball", "Textures/Grass", "Textures/Lines", "Textures/Net", "Textures/Crowd", "Textures/Marker", "Textures/ArrowRight", "Textures/ArrowLeft".
/// </summary>
public static class ContentRegistry
{
    static int registered;

    [ModuleInitializer]
    internal static void OnLoad() => Register();

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Resources.AddTextAssembly(typeof(ContentRegistry).Assembly);
        Resources.AddTextureProvider("Textures/Kit/", GameTextures.MakeNumber);
        Resources.AddTextureProvider("Textures/Teams/", KitTextures.MakeTeam);
        Resources.AddTextureProvider("Textures/Shields/", GameTextures.MakeShield);
        Resources.AddTextureProvider("Textures/player_", ShowcaseKit);
        Resources.AddTextureProvider("Textures/", GameTextures.MakeMisc);
    }

    static Texture2D ShowcaseKit(string rest)
        => rest.EndsWith("_texture", StringComparison.Ordinal) ? KitTextures.MakeShowcase(rest.Substring(0, rest.Length - "_texture".Length)) : null;
}
