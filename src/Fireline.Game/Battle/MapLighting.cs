using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Content.Levels;

namespace Fireline.Game.Battle;

/// <summary>
/// The battle's light for a level's time of day: the sun, ambient light from the sky's and the ground's colours,
/// rim light on the figures, a haze in the sky's colour that thickens toward the top of the screen (fitted to the
/// map's size), and at night lamps on the burning oil drums and one carried by the soldier.
/// </summary>
public static class MapLighting
{
    /// <summary>The nearest ground the battle camera sees is about this far from it; fog starts beyond.</summary>
    const float NearestGround = 80f;

    public static void Apply(SceneLighting lighting, LevelData level, Transform? soldier)
    {
        ArgumentNullException.ThrowIfNull(lighting);
        ArgumentNullException.ThrowIfNull(level);
        var settings = level.Settings;
        var sky = settings.Sky;
        var ground = settings.Ground;
        lighting.Background = sky;
        lighting.Lamps.Clear();
        lighting.FootShade = 0.4f;
        lighting.FogColor = sky;
        lighting.FogStart = NearestGround;
        // Larger maps reach farther up the screen: the haze is spread over what the camera can see of the map.
        lighting.FogEnd = NearestGround + Math.Clamp(MathF.Max(level.Width, level.Depth), 60f, 160f);
        switch (settings.Light)
        {
            case LevelLight.Dusk:
                lighting.Direction = Vector3.Normalize(new Vector3(-0.85f, -0.5f, 0.3f));
                lighting.LightColor = new Rgba(255, 168, 104);
                lighting.Ambient = Rgba.Lerp(sky, new Rgba(120, 100, 130), 0.6f).Scale(0.8f);
                lighting.GroundAmbient = Rgba.Lerp(ground, new Rgba(90, 60, 50), 0.5f).Scale(0.55f);
                lighting.Rim = 0.45f;
                lighting.RimColor = new Rgba(255, 196, 140);
                lighting.FogAmount = 0.5f;
                break;
            case LevelLight.Night:
                lighting.Direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
                lighting.LightColor = new Rgba(62, 76, 118);
                lighting.Ambient = new Rgba(42, 52, 80);
                lighting.GroundAmbient = new Rgba(24, 26, 36);
                lighting.Rim = 0.55f;
                lighting.RimColor = new Rgba(130, 165, 255);
                lighting.FogAmount = 0.65f;
                foreach (var prop in level.Props)
                {
                    if (prop.Kind != PropKind.Barrel) continue;
                    lighting.Lamps.Add(new Lamp
                    {
                        Position = prop.Position + new Vector3(0, prop.Size.Y + 1.2f, 0),
                        Color = new Rgba(255, 140, 60),
                        Radius = 10f,
                    });
                }
                if (soldier != null)
                {
                    lighting.Lamps.Add(new Lamp
                    {
                        Follow = soldier,
                        Position = new Vector3(0, 3.5f, 0),
                        Color = new Rgba(255, 226, 180),
                        Radius = 15f,
                    });
                }
                break;
            default:
                lighting.Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));
                // Sun and sky together light a face turned to both about 1.2 times its colour, as the menu's light does.
                lighting.LightColor = new Rgba(228, 222, 206);
                lighting.Ambient = Rgba.Lerp(sky, new Rgba(255, 255, 255), 0.3f).Scale(0.42f);
                // Bounce light from the ground: a snow map's white ground lights everything from below.
                lighting.GroundAmbient = ground.Scale(0.5f);
                lighting.Rim = 0.35f;
                lighting.RimColor = new Rgba(255, 250, 235);
                lighting.FogAmount = 0.3f;
                break;
        }
    }
}
