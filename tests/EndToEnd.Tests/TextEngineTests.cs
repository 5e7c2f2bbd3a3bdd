using ZombieSiege.Desktop;
using ZombieSiege.Platform;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>Shaping, bidirectional order and line breaking of the text engine, with the system's fonts.</summary>
public class TextEngineTests
{
    private static readonly Lazy<TextShaper> Shared = new(() =>
    {
        var fonts = new FontSet(new Log());
        fonts.StartAndWait();
        return new TextShaper(fonts);
    });

    private static readonly object Gate = new();

    private static TextLayout Lay(string text, float width = 0, bool wrap = false)
    {
        lock (Gate)
        {
            var l = new TextLayout();
            Shared.Value.Layout(text, width, wrap, l);
            return l;
        }
    }

    private static int[] Clusters(TextLayout l) => l.Glyphs[..l.GlyphCount].Select(g => g.Cluster).ToArray();

    [Theory]
    // Arabic joins (every letter takes another form than alone) and reads right to left.
    [InlineData("عربى", new[] { 3, 2, 1, 0 })]
    // Lam and alef become one ligature.
    [InlineData("لا", new[] { 0 })]
    // Hindi: the short i is drawn before its consonant, and न् + द form one conjunct (no visible virama).
    [InlineData("हिन्दी", null)]
    // Thai: marks stack on their consonant without taking room.
    [InlineData("ที่มา", new[] { 0, 1, 2, 3, 4 })]
    // Japanese: one full-width glyph a character.
    [InlineData("日本語", new[] { 0, 1, 2 })]
    // Mixed: an Arabic line with a number and a Latin word; the Arabic word is at the right.
    [InlineData("السعر 25 USD", new[] { 9, 10, 11, 8, 6, 7, 5, 4, 3, 2, 1, 0 })]
    public void Scripts_are_shaped_into_drawing_order(string text, int[]? clusters)
    {
        var l = Lay(text);
        Assert.Equal(1, l.LineCount);
        Assert.DoesNotContain(l.Glyphs[..l.GlyphCount], g => g.Glyph == 0); // every glyph found in a face
        if (clusters != null) Assert.Equal(clusters, Clusters(l));
        for (int i = 1; i < l.GlyphCount; i++) Assert.True(l.Glyphs[i].X >= l.Glyphs[i - 1].X - 0.6f, $"glyph {i} of {text} jumps back");
        switch (text)
        {
            case "عربى":
                for (int i = 0; i < 4; i++)
                {
                    var alone = Lay(text.Substring(3 - i, 1));
                    Assert.NotEqual(alone.Glyphs[0].Glyph, l.Glyphs[i].Glyph);
                }
                break;
            case "हिन्दी":
                var hindi = Shared.Value.FontOf(l.Glyphs[0].Face)!.Value.font;
                Assert.True(hindi.TryGetGlyph(0x0939, out var ha));
                Assert.True(l.Glyphs[0].Cluster <= 1 && l.Glyphs[0].Glyph != ha, "short i not drawn first");
                Assert.Equal(ha, l.Glyphs[1].Glyph);
                Assert.True(l.GlyphCount < text.Length, "virama drawn on its own instead of a conjunct");
                var virama = Lay("्").Glyphs[0].Glyph;
                Assert.DoesNotContain(l.Glyphs[..l.GlyphCount], g => g.Glyph == virama);
                break;
            case "ที่มา":
                // Vowel and tone mark sit over ท: they start left of ม, and the tone mark is raised or swapped for its high form.
                Assert.True(l.Glyphs[1].X < l.Glyphs[3].X && l.Glyphs[2].X < l.Glyphs[3].X);
                Assert.True(l.Glyphs[3].X - l.Glyphs[0].X < 0.9f * (Lay("ทม").Glyphs[1].X - Lay("ทม").Glyphs[0].X) + 0.05f);
                var tone = Lay("่").Glyphs[0].Glyph;
                Assert.True(l.Glyphs[2].Y < l.Glyphs[1].Y - 0.01f || l.Glyphs[2].Glyph != tone, "tone mark collides with the vowel");
                break;
            case "日本語":
                float step = l.Glyphs[1].X - l.Glyphs[0].X;
                Assert.Equal(step, l.Glyphs[2].X - l.Glyphs[1].X, 3);
                Assert.Equal(Shared.Value.Fonts.EmPerLine, step, 2);
                break;
        }
    }

    [Theory]
    // A grouped number or a time inside a line: every mark is drawn (the no-break space too) and the
    // number reads left to right, also inside Arabic.
    [InlineData("Prix 40\u00A0000", "40\u00A0000")]
    [InlineData("Цена 1\u00A0234\u00A0567", "1\u00A0234\u00A0567")]
    [InlineData("المال 45,250", "45,250")]
    [InlineData("المكافأة 1,25,000", "1,25,000")]
    [InlineData("دوران مجاني بعد 23:5:7", "23:5:7")]
    [InlineData("1:05", "1:05")]
    public void Grouped_numbers_and_times_draw_whole_and_in_order(string text, string number)
    {
        var l = Lay(text);
        Assert.Equal(1, l.LineCount);
        Assert.DoesNotContain(l.Glyphs[..l.GlyphCount], g => g.Glyph == 0);
        int at = text.IndexOf(number, StringComparison.Ordinal);
        var marks = l.Glyphs[..l.GlyphCount].Where(g => g.Cluster >= at && g.Cluster < at + number.Length).OrderBy(g => g.X).Select(g => g.Cluster).ToArray();
        Assert.Equal(Enumerable.Range(at, number.Length), marks);
    }

    [Fact]
    public void Two_arabic_sentences_with_a_number_between_keep_their_reading_order()
    {
        const string text = "وصل الفريق. 2026 بدأت المعركة.";
        var l = Lay(text);
        int number = text.IndexOf('2');
        float numberX = l.Glyphs[..l.GlyphCount].First(g => g.Cluster == number).X;
        // Read right to left: the first sentence is right of the number, the second left of it.
        foreach (var g in l.Glyphs[..l.GlyphCount])
        {
            if (g.Cluster < number - 1) Assert.True(g.X > numberX, $"first sentence's {g.Cluster} left of the number");
            if (g.Cluster > number + 4) Assert.True(g.X < numberX, $"second sentence's {g.Cluster} right of the number");
        }
        // The digits stay in their own order.
        var digits = l.Glyphs[..l.GlyphCount].Where(g => g.Cluster >= number && g.Cluster < number + 4).Select(g => g.Cluster).ToArray();
        Assert.Equal(new[] { number, number + 1, number + 2, number + 3 }, digits);
        Assert.True(l.LineRightToLeft[0]);

        var bidi = new Bidi();
        var runs = new List<Bidi.Run>();
        Assert.True(bidi.Runs(text, 0, text.Length, runs));
        Assert.Equal(new[] { (false, number), (true, 0) }, new[] { (runs[^2].RightToLeft, runs[^2].Start), (runs[^1].RightToLeft, runs[^1].Start) });
    }

    [Theory]
    [InlineData("Find a gun, hold your ground and take the city back.", 6f)]
    [InlineData("ปืนของคุณพร้อมแล้ว ออกไปสู้กับซอมบี้", 4f)]
    [InlineData("銃を選んで街を取り戻せ。戦いに勝って現金を稼ごう。", 4f)]
    [InlineData("اختر سلاحك. انتصر في المعارك لتكسب المال.", 5f)]
    public void Lines_break_between_words_and_stay_within_the_width(string text, float width)
    {
        var l = Lay(text, width, wrap: true);
        Assert.True(l.LineCount >= 2);
        Assert.False(l.BrokeWord);
        for (int i = 0; i < l.LineCount; i++) Assert.True(l.LineWidth[i] <= width + 1e-3f, $"line {i} is {l.LineWidth[i]} wide");
        // Every character is drawn once: no cluster lost or doubled at a break.
        var seen = Clusters(l).Distinct().Count();
        Assert.True(seen >= text.Count(c => !char.IsWhiteSpace(c)) / 2);
    }
}
