/*
 * Builds two popups under the canvas, a map of six colony castles and a details card for one
 * colony, and returns the map with the card attached to it. The card is built first, because the
 * map's fill step stores a reference to it, and it is then moved to the sibling slot just after
 * the map. One array of positions drives the roads, castles and names, so these stay aligned.
 * Texts start empty or at "0" and stars start hidden: only layout, click handlers and the
 * references the two popups need are set here.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Scenes.Economy;

/// <summary>
/// The world map and its colony popup, both inactive under the main canvas:
/// <code>
/// WorldMapModal
///   Dimmer
///   Panel
///     Ribbon / Title              "WORLD MAP"
///     Land                        the grass, the river, the lake and the hills
///     Roads                       the paths between the colonies
///     Castles                     Castle0 … Castle5, child i for colony i:
///       Power                       the defend-power chip (child 0)
///       Marker1 … Marker5           the development stars (children 1 and on)
///     Names                       the colony names under the castles
///     CloseButton
/// WorldMapSelectPopup
///   Panel
///     Ribbon / Title              the colony's title
///     Header                      its icon
///     Description
///     Flags                       the flag stand with its five level flags
///     DefendPower                 the colony's defence, with its sword and caption
///     Level, Gold, Time
///     FightButton, DevelopButton  the develop button shows its gold price
/// </code>
/// </summary>
public static class WorldMapModalBuilder
{
    private const string Title = "WORLD MAP";
    private const string Fight = "ATTACK";
    private const string Develop = "DEVELOP";
    private const string DefenceCaption = "Defence to beat";

    /// <summary>
    /// Sets the length of both star rows, on the castles and on the colony card. The offsets (k -
    /// 3) and (k - 2) in the two loops centre a row of exactly five, so a new count needs new
    /// offsets too.
    /// </summary>
    public const int Markers = 5;

    private static readonly Color Grass = Color.FromBytes(0x8c, 0xc8, 0x5a);
    private static readonly Color GrassDeep = Color.FromBytes(0x6f, 0xae, 0x47);
    private static readonly Color Water = Color.FromBytes(0x4f, 0xa8, 0xe0);
    private static readonly Color Road = Color.FromBytes(0xd9, 0xb8, 0x7a);

    /// <summary>Where each colony's castle stands on the map, from the card's centre.</summary>
    public static readonly Vector2[] CastlePositions =
    [
        new(-390f, -130f), new(-170f, 60f), new(30f, -150f), new(200f, 110f), new(380f, -100f), new(420f, 170f),
    ];

    /// <summary>
    /// The colony popup is not returned; callers reach it through the map's selectMapPopUp.
    /// </summary>
    public static WorldMapModal Build(Transform canvas)
    {
        var popup = BuildPopup(canvas);
        var map = PopupShellBuilder.Build<WorldMapModal>(canvas, "WorldMapModal", new Vector2(1120f, 620f), Title, (shell, box) =>
        {
            // Land, Roads, Castles and Names use the same four insets, so a centred position means
            // the same point in all four layers. Their creation order is also their stacking
            // order, with the roads over the land and the castles over the roads. Change the
            // insets in all four calls or the layers drift apart.
            var land = UiKit.Fill(shell.Panel, "Land", 24f, 24f, 24f, 64f);
            land.Add<Image>(i =>
            {
                i.Sprite = "rounded";
                i.Type = ImageType.Sliced;
                i.Color = Grass;
                i.RaycastTarget = false;
            });
            Blob(land, "Hill0", new Vector2(-300f, 160f), new Vector2(260f, 120f), GrassDeep);
            Blob(land, "Hill1", new Vector2(320f, -190f), new Vector2(300f, 110f), GrassDeep);
            Blob(land, "Lake", new Vector2(-20f, 150f), new Vector2(190f, 100f), Water);
            var river = UiKit.Node(land, "River", UiPlace.Center(new Vector2(-60f, -20f), new Vector2(40f, 520f)));
            river.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = Water; i.RaycastTarget = false; });
            // The angle is in radians: 0.35 tilts the river about 20° anticlockwise.
            river.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);

            var roads = UiKit.Fill(shell.Panel, "Roads", 24f, 24f, 24f, 64f);
            // Roads form a chain, 0 to 1, 1 to 2 and so on, so six castles give five roads; the i
            // + 1 bound keeps the last castle from looking for a next one.
            for (int i = 0; i + 1 < CastlePositions.Length; i++) RoadBetween(roads, i, CastlePositions[i], CastlePositions[i + 1]);

            var castles = UiKit.Fill(shell.Panel, "Castles", 24f, 24f, 24f, 64f);
            var names = UiKit.Fill(shell.Panel, "Names", 24f, 24f, 24f, 64f);
            for (int i = 0; i < CastlePositions.Length; i++)
            {
                // The click handler needs its own copy. A for loop has a single i shared by every
                // closure, so without the copy each castle would pass 6, the value of i once the
                // loop has ended.
                int id = i;
                // The castle's centre is lifted 20 above the map point, while the roads run to the
                // point itself and so meet the castle below its middle.
                var pos = CastlePositions[i] + new Vector2(0f, 20f);
                var castle = UiKit.Node(castles, "Castle" + i, UiPlace.Center(pos, new Vector2(110f, 110f)));
                var image = castle.Add<Image>(img => { img.Sprite = "castle"; img.PreserveAspect = true; });
                var button = castle.Add<Button>(b => b.TargetGraphic = image);
                button.OnClick.AddPersistentListener(box, b => b.OnClickSelectMap(id));

                // Must stay the first node created under the castle, as creation order decides the
                // child indexes.
                var power = UiKit.Panel(castle, "Power", UiPlace.Top(new Vector2(0f, 18f), new Vector2(120f, 40f)), UiKit.Red);
                UiKit.Icon(power, "Sword", "sword", UiPlace.Left(new Vector2(22f, 0f), new Vector2(30f, 30f)));
                UiKit.Label(power, "Value", "0", 24f, Color.White, UiPlace.Center(new Vector2(14f, 1f), new Vector2(80f, 34f)), outline: true);
                // Counting from 1 makes k equal to the star's child index, since the power chip
                // takes index 0. The x offsets run -52, -26, 0, 26, 52.
                for (int k = 1; k <= Markers; k++)
                {
                    var marker = UiKit.Icon(castle, "Marker" + k, "star", UiPlace.Top(new Vector2((k - 3) * 26f, -2f), new Vector2(30f, 30f)));
                    marker.Color = UiKit.Gold;
                    marker.SceneObject.SetActive(false);
                }
                // Names have a parent of their own, so name i is child i there and is drawn over
                // the castles.
                UiKit.Label(names, "Name" + i, "", 22f, Color.White, UiPlace.Center(pos + new Vector2(0f, -72f), new Vector2(180f, 30f)),
                    outline: true);
            }
            box.castleContent = castles.Transform;
            box.nameContent = names.Transform;
            box.selectMapPopUp = popup;
        });
        // The colony popup opens over the map.
        popup.Transform.SetSiblingIndex(map.Transform.GetSiblingIndex() + 1);
        return map;
    }

    private static void Blob(SceneObject parent, string name, Vector2 pos, Vector2 size, Color color) =>
        UiKit.Node(parent, name, UiPlace.Center(pos, size)).Add<Image>(i => { i.Sprite = "circle"; i.Color = color; i.RaycastTarget = false; });

    /// <summary>
    /// Lays a flat bar as long as the gap on the midpoint and turns it about its centre, so its
    /// ends reach both points. For castles 0 and 1, d is (220, 190): the bar is about 291 long,
    /// centred at (-280, -35) and turned about 41°. Atan2 keeps the sign, so a road that falls to
    /// the right gets a negative angle.
    /// </summary>
    private static void RoadBetween(SceneObject parent, int index, Vector2 a, Vector2 b)
    {
        var d = b - a;
        var road = UiKit.Node(parent, "Road" + index, UiPlace.Center((a + b) * 0.5f, new Vector2(d.Length(), 14f)));
        road.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = Road; i.RaycastTarget = false; });
        road.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
    }

    private static WorldMapSelectPopup BuildPopup(Transform canvas) =>
        PopupShellBuilder.Build<WorldMapSelectPopup>(canvas, "WorldMapSelectPopup", new Vector2(640f, 500f), "", static (shell, box) =>
        {
            var p = shell.Panel;
            // The shell is built with an empty title, and its label is handed over so that each
            // colony's title can be written into it.
            box.headerText = shell.Title;
            box.iconOnHeader = UiKit.Icon(p, "Header", "castle", UiPlace.TopLeft(new Vector2(110f, -120f), new Vector2(130f, 130f)));
            box.descriptionText = UiKit.Label(p, "Description", "", 24f, UiKit.Ink, UiPlace.Top(new Vector2(80f, -130f),
                new Vector2(400f, 140f)), wrap: true);

            var flags = UiKit.Node(p, "Flags", UiPlace.Center(new Vector2(0f, -40f), new Vector2(330f, 60f)));
            flags.Add<Image>(i => { i.Sprite = "rounded"; i.Type = ImageType.Sliced; i.Color = UiKit.Plum.WithAlpha(0.35f); i.RaycastTarget = false; });
            // Here k starts at 0 because the stand has no other children, so flag k is child k.
            // The x offsets run from -120 to 120 in steps of 60.
            for (int k = 0; k < Markers; k++)
            {
                var flag = UiKit.Icon(flags, "Flag" + k, "star", UiPlace.Center(new Vector2((k - 2) * 60f, 0f), new Vector2(46f, 46f)));
                flag.Color = UiKit.Gold;
                flag.SceneObject.SetActive(false);
            }
            box.flagIcon = flags.Transform;

            // The number alone said nothing: the sword the map's chips carry, and a caption above the stand.
            box.defendPowerText = UiKit.Label(p, "DefendPower", "", 34f, UiKit.Red, UiPlace.Center(new Vector2(20f, -40f), new Vector2(260f, 50f)),
                outline: true);
            // The sword and the caption are children of the number, so they move and hide together
            // with it.
            UiKit.Icon(box.defendPowerText.SceneObject, "Sword", "sword", UiPlace.Left(new Vector2(40f, 0f), new Vector2(40f, 40f)));
            UiKit.Label(box.defendPowerText.SceneObject, "Caption", DefenceCaption, 22f, UiKit.Ink, UiPlace.Top(new Vector2(-20f, 22f),
                new Vector2(330f, 30f)));
            box.levelText = UiKit.Label(p, "Level", "", 28f, UiKit.Ink, UiPlace.Center(new Vector2(-200f, -100f), new Vector2(140f, 40f)));
            box.goldText = Stat(p, "Gold", "gold", new Vector2(0f, -100f));
            box.timeText = Stat(p, "Time", "clock", new Vector2(180f, -100f));

            var fight = UiKit.Button(p, "FightButton", UiPlace.Bottom(new Vector2(0f, 34f), new Vector2(260f, 84f))
                .PivotOnAnchor(), UiKit.Red, "sword", Fight);
            fight.OnClick.AddPersistentListener(box, static b => b.OnlickFight());
            box.battleBtn = fight.SceneObject;

            // Shares its bottom anchor and offset with the fight button, so the two overlap
            // whenever both are active. Both are left active here, and the popup receives their
            // scene objects to switch between them.
            var develop = PriceButtonBuilder.Build(p, "DevelopButton", UiPlace.Bottom(new Vector2(0f, 34f), new Vector2(260f, 96f)).PivotOnAnchor(),
                UiKit.Green, Develop, currencyIcon: false);
            develop.m_Button!.OnClick.AddPersistentListener(box, static b => b.OnClickDevBtn());
            box.developBtn = develop.SceneObject;
            box.devGoldText = develop.m_Cost;
        });

    /// <summary>
    /// Shifts the label 22 to the right of the given position to make room for the icon at its left
    /// edge; gold at (0, -100) has its label centred at (22, -100). The icon is the label's child,
    /// so the returned text carries both.
    /// </summary>
    private static Text Stat(SceneObject parent, string name, string icon, Vector2 pos)
    {
        var text = UiKit.Label(parent, name, "", 28f, UiKit.Ink, UiPlace.Center(pos + new Vector2(22f, 0f), new Vector2(120f, 40f)));
        UiKit.Icon(text.SceneObject, "Icon", icon, UiPlace.Left(new Vector2(-14f, 0f), new Vector2(36f, 36f)));
        return text;
    }
}
