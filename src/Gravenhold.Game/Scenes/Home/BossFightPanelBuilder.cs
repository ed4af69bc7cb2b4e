using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes.Home;

/// <summary>
/// The boss-fight chooser:
/// <code>
/// BossFightModal
///   Dimmer
///   Panel
///     Ribbon / Title             "BOSS FIGHT"
///     Stage / Image              the pedestal filmed off screen
///     Title (canvas group)       Name, Defense
///     BackButton, NextButton     the arrows either side of the stage
///     PlayButton
///     CloseButton
/// BossFightStage                 off screen: the pedestal, its four particle systems and the camera
///   Pedestal / BossIns           where the shown boss stands
/// </code>
/// </summary>
public static class BossFightPanelBuilder
{
    /// <summary>The boss list's resource.</summary>
    public const string BossList = "DataItem/BossFightDatabase";

    public const string Title = "BOSS FIGHT";

    public static readonly Vector3 StagePosition = new(600f, 0f, -600f);

    public static BossFightPanel Build(Scene scene, Transform canvas)
    {
        var world = scene.World;
        var preview = new RenderTexture(512, 512);
        var stage = BuildStage(scene, preview, out var camera, out var particles);
        var database = world.Resources.Exists(BossList) ? world.Resources.LoadAsset<BossFightDatabase>(BossList) : null;

        return PopupShellBuilder.Build<BossFightPanel>(canvas, "BossFightModal", new Vector2(760f, 600f), Title, (shell, box) =>
        {
            var panel = shell.Panel;
            box.m_BossFightDatabase = database ?? new BossFightDatabase();
            box.bossIns = stage;
            box.particle0 = particles[0];
            box.particle1 = particles[1];
            box.particle2 = particles[2];
            box.particle3 = particles[3];
            box.m_CloseButton = shell.Close;

            var frame = UiKit.Node(panel, "Stage", UiPlace.Center(new Vector2(0f, 76f), new Vector2(360f, 300f)));
            UiKit.Card(frame, UiKit.Plum, shine: false);
            var image = UiKit.Fill(frame, "Image", 6f, 6f, 6f, 6f);
            FigureStandBuilder.Show(image, camera);

            var title = UiKit.Node(panel, "Title", UiPlace.Center(new Vector2(0f, -124f), new Vector2(420f, 84f)));
            box.imgTitle = title.Add<CanvasGroup>();
            box.txtNameBoss = UiKit.Label(title, "Name", "", 38f, UiKit.Ink, UiPlace.Center(new Vector2(0f, 18f), new Vector2(420f, 46f)));
            UiKit.Icon(title, "DefenseIcon", "castle", UiPlace.Center(new Vector2(-60f, -24f), new Vector2(34f, 34f)));
            box.txtDefense = UiKit.Label(title, "Defense", "", 28f, UiKit.Red, UiPlace.Center(new Vector2(20f, -24f), new Vector2(140f, 36f)),
                outline: true);

            var back = UiKit.Button(panel, "BackButton", UiPlace.Center(new Vector2(-270f, 76f), new Vector2(84f, 84f)), UiKit.Orange, null, "<");
            var next = UiKit.Button(panel, "NextButton", UiPlace.Center(new Vector2(270f, 76f), new Vector2(84f, 84f)), UiKit.Orange, null, ">");
            back.OnClick.AddPersistentListener(box, static b => b.BackBoss());
            next.OnClick.AddPersistentListener(box, static b => b.NextBoss());
            var play = UiKit.Button(panel, "PlayButton", UiPlace.Bottom(new Vector2(0f, 28f), new Vector2(250f, 84f)).PivotOnAnchor(), UiKit.Green,
                "sword", "FIGHT");
            play.OnClick.AddPersistentListener(box, static b => b.OnClickPlayBossFight());
        });
    }

    /// <summary>The pedestal with the boss's carrier, four particle systems in the boss's colour, and the camera filming them.</summary>
    private static Transform BuildStage(Scene scene, RenderTexture preview, out Camera camera, out ParticleEmitter[] particles)
    {
        var world = scene.World;
        var root = scene.Create("BossFightStage");
        root.Transform.Position = StagePosition;
        FigureStandBuilder.Pedestal(world, root.Transform, "Pedestal", new Vector3(1.1f, 0.35f, 1.1f));
        var boss = root.AddChild("BossIns");

        particles = new ParticleEmitter[4];
        // A ring that flares as the boss lands, a slow rising haze, sparks and a glow under the pedestal.
        particles[0] = Emitter(root, "Particle0", new Vector3(0f, 0.1f, 0f), 30f, 0.08f, 0.18f, 1.2f, 2.2f);
        particles[1] = Emitter(root, "Particle1", new Vector3(0f, 0.3f, 0f), 8f, 0.15f, 0.3f, 0.2f, 0.5f);
        particles[2] = Emitter(root, "Particle2", new Vector3(0f, 1.2f, 0f), 12f, 0.03f, 0.07f, 0.6f, 1.4f);
        particles[3] = Emitter(root, "Particle3", new Vector3(0f, -0.1f, 0f), 5f, 0.4f, 0.7f, 0.05f, 0.2f);

        // A dusk lilac rather than night: the spider queen's dark shell must stand out against it. Framed on the
        // whole pedestal, its base included, and the room above it that every boss is fitted into.
        camera = FigureStandBuilder.FilmCamera(root, "BossCamera", 34f, Color.FromBytes(0x6a, 0x58, 0x8c), 60f, new Vector3(0f, 1.2f, -6.2f),
            StagePosition + new Vector3(0f, 0.3f, 0f), preview);
        return boss.Transform;
    }

    private static ParticleEmitter Emitter(SceneObject root, string name, Vector3 pos, float rate, float sizeMin, float sizeMax, float speedMin,
        float speedMax)
    {
        var obj = root.AddChild(name);
        obj.Transform.LocalPosition = pos;
        return obj.Add<ParticleEmitter>(p =>
        {
            p.Looping = true;
            p.Rate = rate;
            p.StartColor = Color.White;
            p.StartColor2 = Color.White;
            p.SpeedMin = speedMin;
            p.SpeedMax = speedMax;
            p.SizeMin = sizeMin;
            p.SizeMax = sizeMax;
        });
    }
}
