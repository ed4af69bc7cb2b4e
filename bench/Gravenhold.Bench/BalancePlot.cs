/*
 * Takes the parsed battles of the spending runs, builds two ScottPlot charts from them in memory,
 * and renders both onto one Skia surface that is encoded as a PNG. The upper chart keeps the runs
 * apart by seed, while the lower one pools their battles before counting losses. Nothing is kept
 * between calls, and an existing file at the path is overwritten.
 */
using System.Globalization;
using ScottPlot;
using SkiaSharp;

namespace Gravenhold.Bench;

/// <summary>
/// Draws the spending runs into one PNG: above, the wave each battle was fought at, one line per seed; below, the
/// share of battles lost in each band of ten waves, all seeds together.
/// </summary>
public static class BalancePlot
{
    public const int Width = 1200, Height = 900, Band = 10;

    public static void Draw(string path, IReadOnlyList<(int Seed, IReadOnlyList<BattleLine> Battles)> runs)
    {
        var waves = new Plot();
        waves.Title("Wave fought in each battle, steady spender");
        waves.XLabel("battle");
        waves.YLabel("wave");
        foreach (var (seed, battles) in runs)
        {
            var line = waves.Add.Scatter(battles.Select(b => (double)b.Number).ToArray(), battles.Select(b => (double)b.Level).ToArray());
            line.LegendText = "seed " + seed.ToString(CultureInfo.InvariantCulture);
            line.MarkerSize = 0;
            line.LineWidth = 2;
        }
        waves.ShowLegend(Alignment.UpperLeft);

        var losses = new Plot();
        losses.Title("Share of battles lost per band of waves, all seeds");
        losses.XLabel("waves");
        losses.YLabel("share lost");
        var all = runs.SelectMany(r => r.Battles).ToList();
        // Levels count from 1, so subtracting 1 puts a multiple of ten in the band it closes:
        // level 150 gives 149 / 10 + 1 = 15 bands, the last labelled 141-150. With no battles the
        // count is 0, because Max would throw on an empty list.
        int bands = all.Count == 0 ? 0 : (all.Max(b => b.Level) - 1) / Band + 1;
        var positions = new double[bands];
        var labels = new string[bands];
        var bars = new List<Bar>();
        for (int i = 0; i < bands; i++)
        {
            var inBand = all.Where(b => (b.Level - 1) / Band == i).ToList();
            // A band nobody fought in gets share 0, so it looks the same as a band without losses.
            double share = inBand.Count == 0 ? 0 : inBand.Count(b => !b.Won) / (double)inBand.Count;
            positions[i] = i;
            labels[i] = string.Create(CultureInfo.InvariantCulture, $"{i * Band + 1}-{(i + 1) * Band}");
            bars.Add(new Bar { Position = i, Value = share, FillColor = share > 0.2 ? Colors.IndianRed : Colors.SteelBlue });
        }
        losses.Add.Bars(bars);
        losses.Axes.Bottom.SetTicks(positions, labels);
        // The axis reaches at least 0.25 so that the dashed lines at 0.05 and 0.20, the loss share
        // targets of BalanceBench, stay in view.
        losses.Axes.SetLimitsY(0, Math.Max(0.25, bars.Count == 0 ? 0 : bars.Max(b => b.Value) * 1.1));
        var from = losses.Add.HorizontalLine(0.05);
        from.LinePattern = LinePattern.Dashed;
        from.Color = Colors.Gray;
        var to = losses.Add.HorizontalLine(0.20);
        to.LinePattern = LinePattern.Dashed;
        to.Color = Colors.Gray;

        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        surface.Canvas.Clear(SKColors.White);
        // Each plot paints its whole canvas: it is held to its half.
        foreach (var (plot, rect) in new[] { (waves, new PixelRect(0, Width, Height / 2f, 0)), (losses, new PixelRect(0, Width, Height, Height / 2f)) })
        {
            surface.Canvas.Save();
            surface.Canvas.ClipRect(new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom));
            plot.Render(surface.Canvas, rect);
            // Clips intersect, so without this restore the lower half would be clipped against the
            // upper one and stay blank.
            surface.Canvas.Restore();
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
