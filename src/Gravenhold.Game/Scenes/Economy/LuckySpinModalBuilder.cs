using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Scenes.Economy;

/// <summary>
/// The lucky-spin popup:
/// <code>
/// LuckySpinModal
///   Dimmer
///   Panel
///     Rim                 the wheel's gold rim and the studs round it
///     Wheel               turns about its centre (_spin)
///       Slice0..7         the coloured pieces; piece i is centred i × 45° clockwise from the top
///       Piece0..7         icon (slots) and amount (valueSlots) of prize i, reading outward
///     Light               blinks over the wheel (imgLight)
///     Select              the highlight of the won piece, under the marker
///     Hub                 the wheel's middle
///     Marker              points down at the winning piece
///     SpinButton          one video, one turn (btnGO)
/// </code>
/// With the wheel's z angle at i × 45°, piece i is under the marker.
/// </summary>
public static class LuckySpinModalBuilder
{
    public const float WheelSize = 440f;

    private static readonly Color[] SliceColors =
    [
        Color.FromBytes(0xe8, 0x43, 0x3a), Color.FromBytes(0xff, 0xc8, 0x2e), Color.FromBytes(0x3b, 0x6f, 0xd6), Color.FromBytes(0x52, 0xc4, 0x3c),
        Color.FromBytes(0xe0, 0x2e, 0xc8), Color.FromBytes(0xff, 0x9a, 0x2e), Color.FromBytes(0x2e, 0xb8, 0xc8), Color.FromBytes(0x8a, 0x4c, 0xd6),
    ];

    public static LuckySpinModal Build(Transform canvas, World world)
    {
        var prizes = world.Resources.LoadAsset<WheelPrizeMainMenuDatabase>(LuckySpinModal.DatabaseResource);
        return PopupShellBuilder.Build<LuckySpinModal>(canvas, "LuckySpinModal", new Vector2(620f, 660f), "LUCKY SPIN", (shell, box) =>
        {
            var panel = shell.Panel;
            var centre = new Vector2(0f, 30f);
            // The popup's own copy, so a remote prize list never changes the loaded asset.
            box._database = new WheelPrizeMainMenuDatabase { name = prizes?.name ?? "", itemSlotList = [.. prizes?.itemSlotList ?? []] };

            var rim = UiKit.Icon(panel, "Rim", "circle", UiPlace.Center(centre, new Vector2(WheelSize + 36f, WheelSize + 36f)));
            rim.Color = Color.FromBytes(0xb8, 0x7a, 0x1e);
            UiKit.Icon(panel, "RimInner", "circle", UiPlace.Center(centre, new Vector2(WheelSize + 14f, WheelSize + 14f))).Color = UiKit.Gold;
            for (int k = 0; k < LuckySpinModal.NUMBER_PIECE_OF_WHEEL; k++)
            {
                float a = (k * LuckySpinModal.PieceAngle + LuckySpinModal.PieceAngle * 0.5f) * MathF.PI / 180f;
                float r = WheelSize * 0.5f + 10f;
                UiKit.Icon(panel, "Stud" + k, "circle",
                    UiPlace.Center(centre + new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r), new Vector2(14f, 14f)))
                    .Color = Color.White;
            }

            var wheel = UiKit.Node(panel, "Wheel", UiPlace.Center(centre, new Vector2(WheelSize, WheelSize)));
            for (int i = 0; i < LuckySpinModal.NUMBER_PIECE_OF_WHEEL; i++)
            {
                // A radial eighth of the disc from the top clockwise, turned back half a piece so it is centred.
                var slice = UiKit.Node(wheel, "Slice" + i, UiPlace.Center(Vector2.Zero, new Vector2(WheelSize, WheelSize)));
                slice.Transform.LocalEulerAngles = new Vector3(0f, 0f, PieceTurn(i) + LuckySpinModal.PieceAngle * 0.5f);
                slice.Add<Image>(img =>
                {
                    img.Sprite = "circle";
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Radial360;
                    img.FillOrigin = (int)Radial360FillOrigin.Top;
                    img.FillClockwise = true;
                    img.FillAmount = 1f / LuckySpinModal.NUMBER_PIECE_OF_WHEEL;
                    img.Color = SliceColors[i % SliceColors.Length];
                    img.RaycastTarget = false;
                });
            }
            for (int i = 0; i < LuckySpinModal.NUMBER_PIECE_OF_WHEEL; i++)
            {
                var piece = UiKit.Node(wheel, "Piece" + i, UiPlace.Center(Vector2.Zero, new Vector2(WheelSize, WheelSize)));
                piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, PieceTurn(i));
                var icon = UiKit.Icon(piece, "Icon", "gold", UiPlace.Center(new Vector2(0f, WheelSize * 0.36f), new Vector2(58f, 58f)));
                icon.SceneObject.SetActive(false);
                box.slots.Add(icon);
                box.valueSlots.Add(UiKit.Label(piece, "Value", "", 24f, Color.White, UiPlace.Center(new Vector2(0f, WheelSize * 0.24f),
                    new Vector2(110f, 32f)), outline: true));
            }
            box._spin = wheel.Transform;

            var light = UiKit.Icon(panel, "Light", "glow", UiPlace.Center(centre, new Vector2(WheelSize + 60f, WheelSize + 60f)));
            light.Color = Color.White;
            box.imgLight = light;

            var select = UiKit.Node(panel, "Select", UiPlace.Center(centre, new Vector2(WheelSize, WheelSize)));
            select.Transform.LocalEulerAngles = new Vector3(0f, 0f, LuckySpinModal.PieceAngle * 0.5f);
            select.Add<Image>(img =>
            {
                img.Sprite = "circle";
                img.Type = ImageType.Filled;
                img.FillMethod = FillMethod.Radial360;
                img.FillOrigin = (int)Radial360FillOrigin.Top;
                img.FillAmount = 1f / LuckySpinModal.NUMBER_PIECE_OF_WHEEL;
                img.Color = Color.White.WithAlpha(0.45f);
                img.RaycastTarget = false;
            });
            select.SetActive(false);
            box.select = select;

            UiKit.Icon(panel, "HubRim", "circle", UiPlace.Center(centre, new Vector2(96f, 96f))).Color = Color.FromBytes(0xb8, 0x7a, 0x1e);
            UiKit.Icon(panel, "Hub", "circle", UiPlace.Center(centre, new Vector2(80f, 80f))).Color = UiKit.Cream;
            UiKit.Icon(panel, "HubIcon", "spin", UiPlace.Center(centre, new Vector2(52f, 52f)));

            var marker = UiKit.Icon(panel, "Marker", "up", UiPlace.Center(centre + new Vector2(0f, WheelSize * 0.5f + 16f), new Vector2(64f, 64f)));
            marker.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
            marker.Color = UiKit.Red;

            var go = UiKit.Button(panel, "SpinButton", UiPlace.Bottom(new Vector2(0f, 26f), new Vector2(280f, 80f)).PivotOnAnchor(), UiKit.Green,
                "video", StringConstant.s_LuckySpin);
            go.OnClick.AddPersistentListener(box, static b => b.OnclickSpin());
            box.btnGO = go;
        });
    }

    /// <summary>The local z turn that puts piece <paramref name="index"/> <paramref name="index"/> × 45° clockwise from the top.</summary>
    public static float PieceTurn(int index) => -index * LuckySpinModal.PieceAngle;
}
