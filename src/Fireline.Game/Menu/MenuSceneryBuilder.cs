/*
 * Builds the menu's set from simple shapes in code and hands back what the caller needs to switch
 * screens. The ground, woods and stage have no parent, while the camp and the shop's lights each
 * hang under a returned root, so one SetActive shows or hides a whole screen's share. Props are
 * made by one helper that returns a Model to fill with parts; the fire and the flag add an
 * Animator whose clips find those parts by name. The camera moves between screens through animator
 * states, fired by AnimCam's triggers. Nothing is remembered between calls, so calling a builder
 * twice makes a second set.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Tween;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Menu;

// The 3D side of the menu: a camp at dusk for the main menu, a stage beside it for the shop, and the camera that
// swings between them.
static class MenuSceneryBuilder
{
    static readonly Vector3 MainCameraPosition = new(0, 3.4f, -8.5f);
    static readonly Vector3 MainCameraTarget = new(0, 1.1f, 3f);

    /// <summary>Where the shop's soldier stands; the camera looks a little to its left so it stands right of the profile.</summary>
    internal static readonly Vector3 StagePosition = new(14f, 0, 0);

    /// <summary>
    /// The plinth's top, measured from the ground. The stage's disc and the spotlight's glow are
    /// placed from it, so changing it moves them together.
    /// </summary>
    internal const float StageHeight = 0.12f;

    static readonly Vector3 ShopCameraPosition = new(13.2f, 2.0f, -5.3f);
    static readonly Vector3 ShopCameraTarget = new(13.25f, 1.35f, 0);

    /// <summary>
    /// Base colours. Props shade them with Scale so that neighbouring pieces of one material stay
    /// distinguishable.
    /// </summary>
    static readonly Rgba Earth = new(74, 82, 58);
    static readonly Rgba Sand = new(150, 134, 96);
    static readonly Rgba TentCloth = new(104, 112, 76);
    static readonly Rgba Wood = new(104, 74, 46);
    static readonly Rgba Pine = new(46, 74, 50);
    static readonly Rgba Stone = new(112, 112, 108);

    /// <summary>The menu camera with its puppet: an idle drift, and the one-second swings to the shop and back.</summary>
    internal static Camera MenuCamera(Scene scene)
    {
        var o = scene.Create("Main Camera");
        o.Transform.Position = MainCameraPosition;
        // Needs the position set first, since the direction is worked out from where the camera
        // stands.
        o.Transform.LookAt(MainCameraTarget);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        // Framed for a wide window: a tall one sees more above and below, never less at the sides.
        camera.MinimumAspect = 16f / 9f;

        // Read after LookAt, because the turn below is measured from this resting pose.
        var rest = o.Transform.Rotation;
        var shopRotation = Rotations.LookRotation(ShopCameraTarget - ShopCameraPosition, Vector3.UnitY);
        // The turn in the camera's own frame: rest followed by this gives exactly the shop
        // rotation. Multiplying in the other order would give a turn about the world's axes.
        var turn = Quaternion.Normalize(Quaternion.Inverse(rest) * shopRotation);
        // Comes to (13.2, -1.4, 3.2): right, down and forward. The clips hold offsets from the
        // main position, so moving either camera constant needs no change to the keys.
        var travel = ShopCameraPosition - MainCameraPosition;
        float swing = ControllerScore.ScreenChangeSeconds;

        var states = new AnimatorController();
        // The first and last keys are both zero, so the loop closes without a jump; halfway, at 5
        // s, the camera is 0.35 to the side and 0.12 up.
        states.AddState("idel", new Clip("idel", 10f, loop: true)
            .Offset(Clip.Self, Ease.InOutQuad, new Key(0, Vector3.Zero), new Key(5f, 0.35f, 0.12f, 0), new Key(10f, Vector3.Zero)), AnimCam.IdleTrigger);
        // The last keys fall at the clip's full length, so the swing ends on the shop pose. No
        // Next is set here: the idle drift is keyed around the main pose and would pull the camera
        // away from the shop.
        states.AddState("buy", new Clip("buy", swing, loop: false)
            .Offset(Clip.Self, Ease.InOutQuad, new Key(0, Vector3.Zero), new Key(swing, travel))
            .Rotation(Clip.Self, Ease.InOutQuad, new RotationKey(0, Quaternion.Identity), new RotationKey(swing, turn)), AnimCam.ShopTrigger).FadeIn = 0.1f;
        // The same journey backwards: its first keys equal the last keys of "buy", so the return
        // starts where the way out ended.
        var back = states.AddState("buy1", new Clip("buy1", swing, loop: false)
            .Offset(Clip.Self, Ease.InOutQuad, new Key(0, travel), new Key(swing, Vector3.Zero))
            .Rotation(Clip.Self, Ease.InOutQuad, new RotationKey(0, turn), new RotationKey(swing, Quaternion.Identity)), AnimCam.MenuTrigger);
        back.FadeIn = 0.1f;
        // Home again, the camera drifts as it did before.
        back.Next = "idel";
        // State names are matched as text, so this, Next and the AddState call must keep the same
        // spelling.
        states.DefaultState = "idel";
        var animator = o.AddComponent<Animator>();
        animator.Controller = states;
        o.AddComponent<AnimCam>().anim = animator;
        return camera;
    }

    /// <summary>What both screens share: the ground, the woods round the camp, and the shop's stage.</summary>
    internal static void SharedScenery(Scene scene)
    {
        var ground = Prop(scene, null, "MenuGround", Vector3.Zero);
        // The disc is 0.02 thick and centred at -0.01, which puts its surface at height 0, where
        // the props stand.
        ground.Add("ground", PartShape.Cylinder, new Vector3(90, 0.02f, 90), Earth, new Vector3(0, -0.01f, 10));
        // Centred at 0, so its surface is 0.01 above the ground's and the two do not fight for the
        // same depth.
        ground.Add("clearing", PartShape.Cylinder, new Vector3(12, 0.02f, 12), Sand.Scale(0.8f), new Vector3(0, 0.0f, 2.5f));

        (float x, float z, float h)[] trees =
        [
            (-9, 9, 5.5f), (-6.5f, 13, 6.5f), (-12, 5, 5f), (-3, 16, 7f), (4, 15, 6f), (9, 12, 6.5f), (20, 8, 6f),
            (7.5f, 8.5f, 4.5f), (-11, 14, 6f), (24, 12, 7f), (18, 15, 6f), (11, 18, 7.5f), (-15, 10, 6f), (27, 6, 5.5f),
        ];
        for (int i = 0; i < trees.Length; i++)
        {
            var (x, z, h) = trees[i];
            var tree = Prop(scene, null, "Tree", new Vector3(x, 0, z));
            tree.Add("trunk", PartShape.Cylinder, new Vector3(0.35f, 1.2f, 0.35f), Wood, new Vector3(0, 0.6f, 0));
            // The centre at 1 + h/2 keeps the crown's foot at height 1, inside the 1.2 trunk,
            // whatever the height. For h = 5.5 the crown is 1.98 wide and centred at 3.75. The
            // shade runs through four steps, 0.85 to 1.
            tree.Add("crown", PartShape.Capsule, new Vector3(h * 0.36f, h, h * 0.36f), Pine.Scale(0.85f + 0.05f * (i % 4)), new Vector3(0, 1f + h / 2, 0));
        }

        var stage = Prop(scene, null, "Stage", StagePosition);
        stage.Add("plinth", PartShape.Cylinder, new Vector3(3.6f, StageHeight, 3.6f), new Rgba(58, 62, 70), new Vector3(0, StageHeight / 2, 0));
        stage.Add("rim", PartShape.Cylinder, new Vector3(3.8f, 0.05f, 3.8f), Gold.Scale(0.7f), new Vector3(0, 0.025f, 0));
        // A thin disc lying on the plinth, from 0.12 to 0.13.
        stage.Add("top", PartShape.Cylinder, new Vector3(3.2f, 0.01f, 3.2f), new Rgba(76, 82, 92), new Vector3(0, StageHeight + 0.005f, 0));

        // Set 4.5 behind the stage, on the side away from the shop camera.
        var backdrop = Prop(scene, null, "ShopBackdrop", StagePosition + new Vector3(0, 0, 4.5f));
        for (int row = 0; row < 3; row++)
            for (int i = -5; i <= 5; i++)
            {
                // The remainder keeps the sign of i + row, so the factor runs from 0.82 (i = -5,
                // row 0) to 0.98.
                var bag = new ModelPart("bag", PartShape.Capsule, new Vector3(0.55f, 1.15f, 0.55f), Sand.Scale(0.9f + 0.04f * ((i + row) % 3)))
                {
                    // The middle row is shifted by about half a bag, as in brickwork. Lying on
                    // their sides, the 1.15 bags overlap slightly at a spacing of 1.05.
                    Position = new Vector3(i * 1.05f + (row % 2) * 0.5f, 0.3f + row * 0.5f, 0),
                    Rotation = Rotations.FromEuler(0, 0, 90f),
                };
                backdrop.Add(bag);
            }
        // Its underside is at 2.2 - 0.7 = 1.5, just below the top of the third row (1.3 + 0.275),
        // so it rests on the bags; crateR works out the same.
        backdrop.Add("crateL", PartShape.Box, new Vector3(1.4f, 1.4f, 1.4f), Wood, new Vector3(-4.8f, 2.2f, 0.2f));
        backdrop.Add("crateR", PartShape.Box, new Vector3(1.2f, 1.2f, 1.2f), Wood.Scale(0.85f), new Vector3(4.6f, 2.1f, 0.1f));
    }

    /// <summary>The main menu's camp: a fire, sandbags, crates, a tent and the flag.</summary>
    internal static SceneObject MainScenery(Scene scene)
    {
        var root = scene.Create("Main_Start");

        var fire = Prop(scene, root, "Campfire", new Vector3(0.4f, 0, 2.2f));
        for (int i = 0; i < 8; i++)
        {
            // Eight stones, 45 degrees apart. For i = 2 the stone is at (0, 0.11, 0.7) with a yaw
            // of about -90; 57.3 turns radians into degrees.
            float a = i * MathF.Tau / 8;
            fire.Add(new ModelPart("stone", PartShape.Box, new Vector3(0.34f, 0.22f, 0.26f), Stone.Scale(0.85f + 0.05f * (i % 3)))
            {
                Position = new Vector3(MathF.Cos(a) * 0.7f, 0.11f, MathF.Sin(a) * 0.7f),
                Rotation = Rotations.Yaw(-a * 57.3f),
            });
        }
        fire.Add(new ModelPart("logA", PartShape.Cylinder, new Vector3(0.16f, 1.1f, 0.16f), Wood) { Position = new Vector3(0, 0.15f, 0), Rotation = Rotations.FromEuler(0, 30, 80) });
        fire.Add(new ModelPart("logB", PartShape.Cylinder, new Vector3(0.16f, 1.1f, 0.16f), Wood.Scale(0.8f)) { Position = new Vector3(0, 0.15f, 0), Rotation = Rotations.FromEuler(0, -40, 80) });
        fire.Add("glow", PartShape.Cylinder, new Vector3(2.6f, 0.01f, 2.6f), new Rgba(255, 150, 60, 50), new Vector3(0, 0.01f, 0));
        // Not centred and turned half over, so the flame rises from its foot at 0.2 and the
        // flicker stretches it from there instead of about its middle.
        fire.Add(new ModelPart("flame", PartShape.Capsule, new Vector3(0.46f, 0.8f, 0.46f), new Rgba(255, 118, 30, 210)) { Position = new Vector3(0, 0.2f, 0), Centered = false, Rotation = Rotations.FromEuler(180, 0, 0) });
        fire.Add(new ModelPart("tongue", PartShape.Capsule, new Vector3(0.22f, 0.6f, 0.22f), new Rgba(255, 170, 50, 220)) { Position = new Vector3(0.16f, 0.2f, 0.05f), Centered = false, Rotation = Rotations.FromEuler(180, 0, -14) });
        fire.Add(new ModelPart("core", PartShape.Capsule, new Vector3(0.24f, 0.5f, 0.24f), new Rgba(255, 230, 130, 235)) { Position = new Vector3(-0.05f, 0.2f, -0.05f), Centered = false, Rotation = Rotations.FromEuler(180, 0, 8) });
        var flicker = new AnimatorController();
        // Each track ends at 0.9 s on its starting value, so the loop is seamless. The peaks fall
        // at different times (flame 0.3, core 0.45, tongue at the ends), so the parts do not pulse
        // together. The track names must match the part names above.
        flicker.AddState("burn", new Clip("burn", 0.9f, loop: true)
            .Scale("flame", Ease.InOutQuad, new Key(0, 1, 1, 1), new Key(0.3f, 1.1f, 1.25f, 1.1f), new Key(0.55f, 0.92f, 0.95f, 0.92f), new Key(0.9f, 1, 1, 1))
            .Scale("tongue", Ease.InOutQuad, new Key(0, 1, 1.2f, 1), new Key(0.4f, 1, 0.8f, 1), new Key(0.9f, 1, 1.2f, 1))
            .Scale("core", Ease.InOutQuad, new Key(0, 1, 1, 1), new Key(0.45f, 0.9f, 1.2f, 0.9f), new Key(0.9f, 1, 1, 1)));
        fire.Owner.AddComponent<Animator>().Controller = flicker;

        var bags = Prop(scene, root, "Sandbags", new Vector3(0, 0, 5.2f));
        for (int row = 0; row < 2; row++)
            for (int i = -4; i <= 4; i++)
            {
                float a = i * 0.16f;
                // The lowest bit is 0 or 1 for negative i too, so the shades alternate along the
                // whole row.
                bags.Add(new ModelPart("bag", PartShape.Capsule, new Vector3(0.5f, 1.05f, 0.5f), Sand.Scale(0.9f + 0.05f * ((i + row) & 1)))
                {
                    // The bags follow a flat ellipse, 6 by 1.2. The middle one is at z = 0; the
                    // end one, a = 0.64, is at x = 3.58, z = 0.24, so the wall bends away at its
                    // ends.
                    Position = new Vector3(MathF.Sin(a) * 6f + row * 0.45f, 0.25f + row * 0.45f, -MathF.Cos(a) * 1.2f + 1.2f),
                    Rotation = Rotations.FromEuler(0, a * 57.3f, 90f),
                });
            }

        var crates = Prop(scene, root, "Crates", new Vector3(3.4f, 0, 3.4f));
        crates.Add(new ModelPart("crate", PartShape.Box, new Vector3(1.1f, 1.1f, 1.1f), Wood) { Position = new Vector3(0, 0.55f, 0), Rotation = Rotations.Yaw(12) });
        crates.Add(new ModelPart("crate2", PartShape.Box, new Vector3(0.9f, 0.9f, 0.9f), Wood.Scale(0.85f)) { Position = new Vector3(1.1f, 0.45f, 0.5f), Rotation = Rotations.Yaw(-8) });
        // Stacked on the first crate: 1.1 plus half of 0.8 gives 1.5.
        crates.Add(new ModelPart("crate3", PartShape.Box, new Vector3(0.8f, 0.8f, 0.8f), Wood.Scale(1.1f)) { Position = new Vector3(0.3f, 1.5f, 0.1f), Rotation = Rotations.Yaw(30) });
        crates.Add("barrel", PartShape.Cylinder, new Vector3(0.7f, 1.0f, 0.7f), new Rgba(70, 86, 64), new Vector3(-1.1f, 0.5f, 0.7f));

        var tent = Prop(scene, root, "Tent", new Vector3(-4.2f, 0, 4.6f));
        // At 52 degrees the panel's upper edge reaches about x = 0.06, y = 1.77, just past the
        // middle, so it meets its mirror image at the ridge; the lower edge is near the ground.
        tent.Add(new ModelPart("roofL", PartShape.Box, new Vector3(2.2f, 0.08f, 3.2f), TentCloth) { Position = new Vector3(-0.62f, 0.9f, 0), Rotation = Rotations.FromEuler(0, 0, 52) });
        tent.Add(new ModelPart("roofR", PartShape.Box, new Vector3(2.2f, 0.08f, 3.2f), TentCloth.Scale(0.85f)) { Position = new Vector3(0.62f, 0.9f, 0), Rotation = Rotations.FromEuler(0, 0, -52) });
        tent.Add("door", PartShape.Box, new Vector3(0.7f, 1.2f, 0.04f), new Rgba(30, 32, 28), new Vector3(0, 0.6f, -1.55f));
        tent.Owner.Transform.Rotation = Rotations.Yaw(20);

        var flag = Prop(scene, root, "Flag", new Vector3(-3.4f, 0, 7.2f));
        flag.Add("pole", PartShape.Cylinder, new Vector3(0.1f, 4.2f, 0.1f), new Rgba(190, 190, 196), new Vector3(0, 2.1f, 0));
        // The near edge is at 0.85 - 0.8 = 0.05, the pole's radius, so the cloth touches the pole.
        flag.Add(new ModelPart("cloth", PartShape.Box, new Vector3(1.6f, 1.0f, 0.04f), Red) { Position = new Vector3(0.85f, 3.65f, 0) });
        var wave = new AnimatorController();
        wave.AddState("wave", new Clip("wave", 2.4f, loop: true)
            .Rotation("cloth", Ease.InOutQuad, new Key(0, 0, -8, 0), new Key(1.2f, 0, 8, 2), new Key(2.4f, 0, -8, 0)));
        flag.Owner.AddComponent<Animator>().Controller = wave;
        return root;
    }

    /// <summary>The shop's lights over the stage, shown with the shop.</summary>
    internal static SceneObject ShopScenery(Scene scene)
    {
        var root = scene.Create("Buy_Start");
        var lights = Prop(scene, root, "Spotlights", StagePosition);
        lights.Add("beam", PartShape.Cylinder, new Vector3(2.8f, 7f, 2.8f), new Rgba(255, 236, 180, 26), new Vector3(0, 3.5f, 0));
        // Spans 0.13 to 0.15, directly above the stage's top disc, so it is not hidden by it.
        lights.Add("glow", PartShape.Cylinder, new Vector3(3.3f, 0.02f, 3.3f), new Rgba(255, 236, 180, 60), new Vector3(0, StageHeight + 0.02f, 0));
        lights.Add("lampL", PartShape.Box, new Vector3(0.5f, 0.35f, 0.5f), new Rgba(40, 42, 48), new Vector3(-2.6f, 5.2f, 1.2f));
        lights.Add("lampR", PartShape.Box, new Vector3(0.5f, 0.35f, 0.5f), new Rgba(40, 42, 48), new Vector3(2.6f, 5.2f, 1.2f));
        // Starts hidden, unlike the camp, so the caller must activate this root when the shop
        // opens.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A null parent leaves the prop at the top of the scene, outside both roots. Part positions
    /// count from the prop's own position, and callers reach the object itself through the Model's
    /// Owner.
    /// </summary>
    static Model Prop(Scene scene, SceneObject? parent, string name, Vector3 position)
    {
        var o = scene.Create(name, parent);
        o.Transform.Position = position;
        return o.AddComponent<Model>();
    }
}
