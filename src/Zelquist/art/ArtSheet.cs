/*
 * Builds a library of pictures and sound clips, or loads it through a cache, and draws the
 * pictures with the seat and palette colours onto one labelled PNG. Run reads the arguments and
 * hands the library to ComposePng, which runs the same Layout twice: a pass without a canvas to
 * find the height, then a pass that draws. The drawing helpers share one pen position and row
 * height and must move them equally in both passes, or the bitmap would not fit its content. A
 * helper reserves space before it draws, because reserving may move the pen to a new row.
 */
using System.Diagnostics;
using System.Globalization;
using SkiaSharp;
using Zelquist.look;

namespace Zelquist.art;

/// <summary>A contact sheet of every picture on the app's ground, to judge the art by eye.</summary>
public static class ArtSheet
{
    private const int SheetWidth = 1640;
    /// <summary>
    /// Also sets the wrapping limit: an item has to end by 1640 - 24 = 1616.
    /// </summary>
    private const int Margin = 24;

    /// <summary>
    /// Entry for "--art-sheet out.png [scale] [cached|sounds]": generates (or, with "cached", loads through
    /// the user's art cache) and times it, then writes the sheet; "sounds" also writes every clip as a WAV
    /// file beside it.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length < 1) throw new ArgumentException("usage: --art-sheet out.png [scale] [cached]");
        var path = args[0];
        // Parsed with the invariant culture, so "1.5" means the same on a machine that writes
        // decimals with a comma.
        var scale = args.Length >= 2 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 1f;
        // Both modes are read from the third argument, so they exclude each other and need a scale
        // before them; "sounds" works on a freshly generated library.
        var cached = args.Length >= 3 && args[2] == "cached";
        var watch = Stopwatch.StartNew();
        var library = cached ? ArtCache.LoadOrGenerate(scale) : ArtLibrary.Generate(scale);
        // Read before the sheet is composed, so the reported time covers only the library.
        var ms = watch.Elapsed.TotalMilliseconds;
        File.WriteAllBytes(path, ComposePng(library));
        // GetFullPath comes first because a bare "out.png" has no directory part of its own.
        // Slashes in clip names become dashes, which keeps the WAV files in that one folder
        // instead of naming subfolders.
        if (args.Length >= 3 && args[2] == "sounds")
            foreach (var clip in library.Clips.Values)
                File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, clip.Name.Replace('/', '-') + ".wav"), clip.ToWav());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(cached ? "loaded through the cache" : "generated")} {library.Images.Count} pictures and {library.Clips.Count} clips at scale {scale} in {ms:F0} ms; sheet written to {path}"));
        return 0;
    }

    public static byte[] ComposePng(ArtLibrary lib)
    {
        // One Layout serves both passes; Render resets the pen at its start, so the second pass
        // repeats the positions of the first.
        var sheet = new Layout(lib);
        var height = sheet.Render(null);
        using var surface = SKSurface.Create(new SKImageInfo(SheetWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(Palette.Background.ToSk());
        sheet.Render(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Lays the sheet out twice: once to measure (no canvas), once to draw.</summary>
    private sealed class Layout(ArtLibrary lib)
    {
        /// <summary>
        /// Null during the measuring pass; helpers then skip drawing but still advance the pen.
        /// </summary>
        private SKCanvas? c;
        /// <summary>
        /// Top left corner of the next item, and the height of the tallest item so far in the
        /// current row. A rowHeight of 0 means that the row is empty.
        /// </summary>
        private float x, y, rowHeight;

        /// <summary>
        /// Returns the height used, bottom margin included. Whatever is added here must move the
        /// pen the same way with and without a canvas.
        /// </summary>
        public int Render(SKCanvas? canvas)
        {
            c = canvas;
            x = Margin;
            y = Margin;
            rowHeight = 0;
            Title("Seat orbs (orbs/1..8), as drawn at 128 and 56 px");
            foreach (var img in lib.ballSpriteList) Put(img, 128, 128, img.Name);
            // Continues on the row of the large orbs: eight of those take 8 * (128 + 12) = 1120
            // px, and the small ones follow until Reserve wraps.
            foreach (var img in lib.ballSpriteList) Put(img, 56, 56, null);
            NewRow();
            Title("Seat colours in normal vision, deuteranopia, protanopia");
            foreach (var v in Enum.GetValues<Vision>())
            {
                foreach (var col in SeatColors.All) Swatch(ColorVision.Simulate(col, v), 48);
                // Widens the gap between the groups of swatches, one group for each kind of
                // vision.
                x += 24;
            }
            NewRow();
            Title("Board preview: grid tinted for the current seat, glow, orbs, last-move box");
            Board();
            NewRow();
            Title("Avatars (avatars/0..), at 128 and 64 px");
            foreach (var img in lib.AvatarList) Put(img, 128, 128, img.Name);
            NewRow();
            foreach (var img in lib.AvatarList) Put(img, 64, 64, null);
            NewRow();
            Title("Emoji (emoji/0..11)");
            foreach (var img in lib.EmojiList) Put(img, 96, 96, img.Name);
            NewRow();
            Title("Flags (flags/<country>) and World, at 96x64");
            Put(lib.Image("World"), 96, 64, "World");
            // The label is the name without its folder, so "flags/abc" is captioned "abc".
            foreach (var img in lib.Folder("flags/")) Put(img, 96, 64, img.Name["flags/".Length..]);
            NewRow();
            Title("Flags at seat-panel size on the smallest window, 48x32");
            foreach (var img in lib.Folder("flags/")) Put(img, 48, 32, null);
            NewRow();
            Title("Seat pictures, rewards, UI pieces");
            foreach (var n in new[] { "ui/trophy", "ui/halo" }) Put(lib.Image(n), 160, 160, n);
            HaloTrophy();
            foreach (var n in new[] { "ui/left", "ui/lost", "ui/plus", "ui/star_on", "ui/star_off", "ui/life", "ui/toggle_on", "ui/toggle_off", "ui/thinking", "ui/clock_ring", "ui/ring" })
            {
                var img = lib.Image(n);
                Put(img, img.Width, img.Height, n);
            }
            NewRow();
            foreach (var n in new[] { "ui/card", "ui/button", "ui/pill", "ui/dot", "fx/spark", "board/glow", "board/highlight" })
            {
                var img = lib.Image(n);
                // Width and height are capped separately, so a 200x100 picture would be shown at
                // 128x100, not in proportion.
                Put(img, Math.Min(img.Width, 128), Math.Min(img.Height, 128), n, Palette.SurfaceRaised);
            }
            foreach (var img in lib.Folder("fx/confetti/")) Put(img, 24, 24, null);
            foreach (var img in lib.Folder("anim/finding/")) Put(img, 64, 64, null);
            NewRow();
            Title("Icons (icons/<name>), white glyphs tinted here with the text and accent colours");
            var i = 0;
            // The test holds for indexes 4, 9, 14 and so on, so one icon in five is shown on the
            // accent colour.
            foreach (var img in lib.Folder("icons/")) Icon(img, i++ % 5 == 4);
            NewRow();
            Title("Logo, then covers 0..6 hidden one by one");
            var logo = lib.Image("logo");
            Put(logo, 480, 315, "logo");
            // The upper bound is included: step 0 shows all covers and the last step shows the
            // bare logo, which makes one step more than there are covers.
            for (var k = 0; k <= ArtLibrary.LogoPieceCount; k++) LogoStep(k);
            NewRow();
            Title("Palette");
            // The caption follows the swatch because Swatch may wrap to a new row. By then x has
            // moved on by 64 + 8, so that is subtracted to get back to the swatch's left edge.
            foreach (var (name, col) in PaletteEntries()) { Swatch(col, 64); Label(name, x - 64 - 8, y + 64 + 14, 64 + 8); }
            NewRow();
            // The NewRow before this has already added the last row's height to y; without it the
            // bottom row would be cut off.
            return (int)(y + Margin);
        }

        private static IEnumerable<(string, ArtColor)> PaletteEntries() =>
        [
            ("Background", Palette.Background), ("Board", Palette.BoardBackground), ("Surface", Palette.Surface),
            ("Raised", Palette.SurfaceRaised), ("Divider", Palette.Divider), ("Accent", Palette.Accent),
            ("TextPrimary", Palette.TextPrimary), ("TextSecond", Palette.TextSecondary), ("TextMuted", Palette.TextMuted),
            ("Success", Palette.Success), ("Danger", Palette.Danger), ("Highlight", Palette.Highlight), ("Gold", Palette.Gold),
        ];

        private void Title(string text)
        {
            // Ends the row in progress. If the caller has just done so, rowHeight is 0 and no
            // second gap is added.
            NewRow();
            if (c != null)
            {
                using var font = new SKFont(SKTypeface.FromFamilyName(Sizes.FontFamily, SKFontStyle.Bold), 22);
                using var p = Draw.Fill(Palette.Accent);
                c.DrawText(text, Margin, y + 22, SKTextAlign.Left, font, p);
            }
            // Stays outside the canvas check, since the measuring pass needs the title's height
            // too.
            y += 36;
        }

        private void NewRow()
        {
            // An empty row adds no height, so repeated calls are harmless.
            if (rowHeight > 0) y += rowHeight + 12;
            x = Margin;
            rowHeight = 0;
        }

        /// <summary>
        /// Call before using x or y: an item that would cross the right margin starts a new row.
        /// The row grows to its tallest item, so h has to include any caption. Moving x past the
        /// item is left to the caller.
        /// </summary>
        private void Reserve(float w, float h)
        {
            if (x + w > SheetWidth - Margin) NewRow();
            rowHeight = Math.Max(rowHeight, h);
        }

        /// <summary>
        /// Draws a picture scaled to w by h and steps past it. A label adds 18 px of height and
        /// widens the step to at least 96 + 12, so captions under small pictures do not collide: a
        /// 24 px picture advances 108 with a label and 36 without.
        /// </summary>
        private void Put(ArtImage img, int w, int h, string? label, ArtColor? ground = null)
        {
            var labelH = label == null ? 0 : 18;
            Reserve(Math.Max(w, 8), h + labelH);
            if (c != null)
            {
                // The panel reaches 4 px beyond the picture on each side, which still leaves 4 px
                // of the 12 px gap between neighbours.
                if (ground is { } g) Draw.RoundRect(c, x - 4, y - 4, w + 8, h + 8, 8, g);
                using var sk = ToSkImage(img);
                using var paint = new SKPaint { IsAntialias = true };
                c.DrawImage(sk, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
                if (label != null) Label(label, x, y + h + 14, Math.Max(w, 96));
            }
            x += Math.Max(w, label == null ? w : 96) + 12;
        }

        /// <summary>
        /// Draws at a given baseline without moving the pen; the space must already be reserved.
        /// Text that is too wide loses characters from its end until it fits or only three remain.
        /// </summary>
        private void Label(string text, float lx, float ly, float width)
        {
            if (c == null) return;
            using var font = new SKFont(SKTypeface.FromFamilyName(Sizes.FontFamily), 11);
            using var p = Draw.Fill(Palette.TextSecondary);
            while (text.Length > 3 && font.MeasureText(text) > width) text = text[..^1];
            c.DrawText(text, lx, ly, SKTextAlign.Left, font, p);
        }

        private void Swatch(ArtColor col, int size)
        {
            // The extra 18 px hold the caption that the palette section writes below; Swatch
            // itself writes none.
            Reserve(size, size + 18);
            if (c != null) Draw.RoundRect(c, x, y, size, size, 8, col);
            x += size + 8;
        }

        private void Icon(ArtImage img, bool onAccent)
        {
            Reserve(96, 96 + 18);
            if (c != null)
            {
                Draw.RoundRect(c, x, y, 80, 80, 18, onAccent ? Palette.Accent : Palette.Surface);
                using var sk = ToSkImage(img);
                // SrcIn keeps only the glyph's alpha and replaces its colour with the tint, so the
                // shape survives whatever colour the icon was stored in.
                using var tint = new SKPaint
                {
                    IsAntialias = true,
                    ColorFilter = SKColorFilter.CreateBlendMode((onAccent ? Palette.OnAccent : Palette.TextPrimary).ToSk(), SKBlendMode.SrcIn),
                };
                c.DrawImage(sk, new SKRect(x + 12, y + 12, x + 68, y + 68), new SKSamplingOptions(SKCubicResampler.Mitchell), tint);
                Label(img.Name["icons/".Length..], x, y + 94, 92);
            }
            x += 96;
        }

        private void Board()
        {
            // The cells cover 6 * 40 = 240 by 9 * 40 = 360 px; the other 260 px of width leave
            // room for the panel and glow at the sides.
            const int cell = 40, cols = 6, rows = 9;
            Reserve(cols * cell + 260, rows * cell + 8);
            // The measuring pass leaves here, so this step must equal the one at the end of the
            // method.
            if (c == null) { x += cols * cell + 260; return; }
            var seat = SeatColors.All[1];
            var ox = x + 110;
            var glowArt = lib.Image("board/glow");
            // Modulate multiplies the picture by the seat colour: white areas take the full colour
            // and darker ones stay darker.
            using (var glow = ToSkImage(glowArt))
            using (var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(seat.ToSk(), SKBlendMode.Modulate) })
            {
                var inset = glowArt.SliceInset;
                var reach = 30f;
                // The nine-patch stretches only the part inside the inset, so the corners of the
                // glow keep their size on this tall board. It is drawn before the panel, which
                // covers its middle.
                c.DrawImageNinePatch(glow, new SKRectI(inset, inset, glowArt.Width - inset, glowArt.Height - inset),
                    new SKRect(ox - 16 - reach, y - 4 - reach, ox + cols * cell + 16 + reach, y + rows * cell + 12 + reach), SKFilterMode.Linear, tint);
            }
            Draw.RoundRect(c, ox - 16, y - 4, cols * cell + 32, rows * cell + 16, 16, Palette.BoardBackground);
            using (var grid = ToSkImage(lib.Image("board/grid6x9")))
            using (var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(seat.ToSk(), SKBlendMode.Modulate) })
                c.DrawImage(grid, new SKRect(ox - 2.5f, y - 2.5f, ox + cols * cell + 2.5f, y + rows * cell + 2.5f), new SKSamplingOptions(SKFilterMode.Linear), tint);
            // Columns and rows count from 0 but seats from 1, hence the s - 1 when the orb is
            // looked up.
            var placed = new (int Col, int Row, int Seat, int Count)[]
            {
                (0, 0, 1, 1), (1, 1, 2, 2), (2, 4, 3, 3), (3, 2, 4, 1), (4, 6, 5, 2), (5, 8, 6, 1), (1, 7, 7, 2), (3, 5, 8, 3), (2, 2, 2, 1),
            };
            foreach (var (col, row, s, count) in placed)
            {
                using var orb = ToSkImage(lib.ballSpriteList[s - 1]);
                var cx = ox + col * cell + cell / 2f;
                var cy = y + row * cell + cell / 2f;
                (float dx, float dy)[] offs = count switch
                {
                    1 => [(0, 0)],
                    2 => [(-6, 0), (6, 0)],
                    _ => [(0, 5), (-6, -3), (6, -3)],
                };
                // Each orb is 30 px wide. A pair sits 6 px either side of the cell's centre and so
                // overlaps by 18 px; later orbs cover earlier ones.
                foreach (var (dx, dy) in offs)
                    c.DrawImage(orb, new SKRect(cx + dx - 15, cy + dy - 15, cx + dx + 15, cy + dy + 15), new SKSamplingOptions(SKCubicResampler.Mitchell));
            }
            // Drawn after the orbs so that it lies on top, around column 2, row 4, the cell where
            // seat 3 has three orbs.
            using (var box = ToSkImage(lib.Image("board/highlight")))
            using (var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Palette.Highlight.ToSk(), SKBlendMode.Modulate) })
                c.DrawImage(box, new SKRect(ox + 2 * cell, y + 4 * cell, ox + 3 * cell, y + 5 * cell), new SKSamplingOptions(SKFilterMode.Linear), tint);
            x += cols * cell + 260;
        }

        private void HaloTrophy()
        {
            Reserve(180, 180);
            if (c != null)
            {
                using var halo = ToSkImage(lib.Image("ui/halo"));
                using var cup = ToSkImage(lib.Image("ui/trophy"));
                c.DrawImage(halo, new SKRect(x, y, x + 170, y + 170), new SKSamplingOptions(SKFilterMode.Linear));
                // The cup is 120 px wide with 25 px free on both sides of the 170 px halo, but
                // sits 5 px above the halo's centre.
                c.DrawImage(cup, new SKRect(x + 25, y + 20, x + 145, y + 140), new SKSamplingOptions(SKCubicResampler.Mitchell));
            }
            x += 182;
        }

        private void LogoStep(int hidden)
        {
            Reserve(150, 100);
            if (c != null)
            {
                var r = new SKRect(x, y, x + 150, y + 98);
                using var logo = ToSkImage(lib.Image("logo"));
                var sampling = new SKSamplingOptions(SKFilterMode.Linear);
                c.DrawImage(logo, r, sampling);
                // Draws the covers from this index up, so hidden = 2 leaves off covers 0 and 1.
                // Covers use the logo's own rectangle, so each has to be a picture with the logo's
                // full frame, not a cropped piece.
                for (var k = hidden; k < ArtLibrary.LogoPieceCount; k++)
                {
                    using var cover = ToSkImage(lib.Image($"logo/{k}"));
                    c.DrawImage(cover, r, sampling);
                }
            }
            x += 160;
        }

        /// <summary>
        /// Copies the pixels into a new image that the caller must dispose. They are read as four
        /// bytes a pixel, RGBA, with colour not multiplied by alpha; a wrong alpha type would spoil
        /// soft edges.
        /// </summary>
        private static SKImage ToSkImage(ArtImage img) =>
            SKImage.FromPixelCopy(new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), img.Pixels);
    }
}
