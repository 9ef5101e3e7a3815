/*
 * Checks the glyph labels, the gates that carry them and the board cells. Glyph tests build label
 * meshes directly and measure their bounds, or the empty bands between their parts. Gate and badge
 * tests go through a GlyphLabel component, whose text can change while its mesh is reused, and
 * AssertShows compares that mesh with a freshly built one. A reused mesh may be larger than its
 * text needs, so the spare room is checked as well.
 */
using Engine;
using Game.Visuals;

namespace Game.Tests.Visuals;

public sealed class GateAndBoardTests
{
    [Theory]
    [InlineData("+10")]
    [InlineData("x2")]
    [InlineData("-5")]
    [InlineData("÷2")]
    [InlineData("X3")]
    [InlineData("+1234567890")]
    public void Every_operator_label_builds_from_the_glyph_set(string text)
    {
        using var log = Debug.Capture();
        var mesh = Glyphs.Label(text, 1f, Color.white, Color.black);
        Assert.False(log.Contains(LogType.Warning, "glyph"));
        // The height passed in is 1, and the bounds may differ a little from it. The label must be
        // centred on x = 0 and average over half a unit per character: "+1234567890" has 11, so it
        // must be wider than 5.5.
        var (min, max) = mesh.Bounds();
        Assert.InRange(max.Y - min.Y, 0.9f, 1.3f);
        Assert.InRange((min.X + max.X) / 2f, -0.1f, 0.1f);
        Assert.True(max.X - min.X > 0.5f * text.Length);
    }

    [Theory]
    [InlineData("+", 0)]
    [InlineData("-", 0)]
    [InlineData("x", 0)]
    [InlineData("÷", 2)]
    public void Only_the_divide_sign_has_parts_standing_apart_with_clear_gaps_between_them(string sign, int gaps)
    {
        // From afar "÷" must not read as "+": its dots stand clear of the bar by a tenth of the letter height.
        var mesh = Glyphs.Label(sign, Glyphs.Height, Color.white, Color.black);
        // The two gaps expected for "÷" lie below and above its bar; the other signs must be in
        // one piece vertically.
        Assert.Equal(gaps, GapsAcross(mesh, 0.1f * Glyphs.Height));
    }

    [Fact]
    public void The_divide_sign_reaches_beyond_the_plus_sign_above_and_below()
    {
        static float Tall(string sign)
        {
            var (min, max) = Glyphs.Label(sign, Glyphs.Height, Color.white, Color.black).Bounds();
            return max.Y - min.Y;
        }

        Assert.True(Tall("÷") > Tall("+") * 1.25f, $"÷ {Tall("÷")}, + {Tall("+")}");
    }

    /// <summary>How many empty horizontal bands at least <paramref name="least"/> tall lie between the parts of a label.</summary>
    static int GapsAcross(Mesh mesh, float least)
    {
        // Each triangle is reduced to the range of heights it covers; horizontal position plays no
        // part.
        var spans = new List<(float low, float high)>();
        for (var t = 0; t + 2 < mesh.triangles.Length; t += 3)
        {
            var ys = new[] { mesh.vertices[mesh.triangles[t]].Y, mesh.vertices[mesh.triangles[t + 1]].Y, mesh.vertices[mesh.triangles[t + 2]].Y };
            spans.Add((ys.Min(), ys.Max()));
        }

        // Tuples sort by low first, which lets one upward pass find the gaps.
        spans.Sort();
        var gaps = 0;
        // Needs at least one triangle, as an empty mesh has no first span.
        var top = spans[0].high;
        foreach (var (low, high) in spans)
        {
            // top is the highest point reached so far. With spans (0, 1), (2, 3), (2, 2.5) and
            // least 0.5, the second leaves a gap of 1 and is counted, while the third starts below
            // top 3 and is not.
            if (low - top >= least)
                gaps++;
            // The maximum is needed because a span that starts higher may still end lower than an
            // earlier one.
            top = Math.Max(top, high);
        }

        return gaps;
    }

    [Fact]
    public void A_label_skips_letters_outside_the_set_with_a_warning()
    {
        using var log = Debug.Capture();
        var plain = Glyphs.Label("+5", 1f, Color.white, Color.black);
        var withLetter = Glyphs.Label("+5a", 1f, Color.white, Color.black);
        Assert.True(log.Contains(LogType.Warning, "'a'"));
        // Equal vertex counts show that the skipped letter leaves no geometry behind, not even an
        // empty quad.
        Assert.Equal(plain.vertexCount, withLetter.vertexCount);
    }

    [Fact]
    public void A_gate_turns_red_or_blue_and_its_label_follows_the_text()
    {
        using var host = EngineHost.CreateHeadless(GameHost.Options);
        var gate = GateVisuals.Build("+10", gain: true);
        var panel = gate.transform.Find("Panel")!.GetComponent<MeshRenderer>()!;
        Assert.True(panel.transparent);
        // The expected colour borrows the panel's own alpha, so this compares red, green and blue
        // only; transparency is checked separately.
        Assert.Equal(GateVisuals.GainColor.WithAlpha(panel.color.a), panel.color);
        Assert.True(panel.color.a < 1f);

        GateVisuals.SetGain(gate, false);
        // The renderer was fetched before SetGain, so the gate must recolour its existing panel
        // and not replace it.
        Assert.Equal(GateVisuals.LossColor.WithAlpha(panel.color.a), panel.color);
        var label = gate.transform.Find("Label")!.GetComponent<GlyphLabel>()!;
        label.text = "÷3";
        AssertShows(label, "÷3");
    }

    [Fact]
    public void A_label_shows_each_new_text_in_its_own_mesh_and_allocates_nothing_for_texts_no_longer_than_it_has_shown()
    {
        using var host = EngineHost.CreateHeadless(GameHost.Options);
        var label = new GameObject("Badge").AddComponent<GlyphLabel>();
        // The strings are made beforehand so that formatting numbers does not count as allocation
        // in the measured loop.
        var texts = new string[1000];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // This first pass lets the label grow to its longest text, three digits, before anything
        // is measured.
        foreach (var text in texts)
            label.text = text;
        var mesh = label.GetComponent<MeshRenderer>()!.mesh;

        // The counter covers this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from 999 down to 0, so the text shrinks from three digits to one while the mesh
        // keeps its room.
        for (var i = texts.Length - 1; i >= 0; i--)
            label.text = texts[i];
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(mesh, label.GetComponent<MeshRenderer>()!.mesh);

        // Back from the widest count to a short one: the room left over draws nothing.
        foreach (var text in new[] { "8", "1", "0", "117", "" })
        {
            label.text = text;
            AssertShows(label, text);
        }
    }

    /// <summary>The label's mesh draws exactly what a fresh label of that text does; whatever room is left over is empty.</summary>
    static void AssertShows(GlyphLabel label, string text)
    {
        var shown = label.GetComponent<MeshRenderer>()!.mesh!;
        // Built with the label's own height and colours, so only the text can cause a difference.
        var fresh = Glyphs.Label(text, label.height, label.fill, label.outline);
        Assert.Equal(fresh.vertices, shown.vertices.Take(fresh.vertices.Length));
        Assert.Equal(fresh.colors!, shown.colors!.Take(fresh.vertices.Length));
        Assert.Equal(fresh.triangles, shown.triangles.Take(fresh.triangles.Length));
        // Spare indices must all be 0: a triangle whose three corners are the same vertex has no
        // area and draws nothing.
        Assert.All(shown.triangles.Skip(fresh.triangles.Length), index => Assert.Equal(0, index));
        Assert.All(shown.vertices.Skip(fresh.vertices.Length), v => Assert.Equal(System.Numerics.Vector3.Zero, v));
    }

    [Fact]
    public void A_board_cell_starts_without_its_selection_frame_and_merge_glow()
    {
        using var host = EngineHost.CreateHeadless(GameHost.Options);
        var cell = BoardVisuals.Cell();
        // The cell's own renderer is the selection frame and is only disabled, whereas the glow is
        // a child object that is switched off entirely.
        Assert.False(cell.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(cell.transform.Find("Mergeable")!.gameObject.activeSelf);
        Assert.NotNull(cell.transform.Find("Tile")!.GetComponent<MeshRenderer>()!.mesh);
        // The two sides must not share a tile mesh, or they could not look different through the
        // mesh.
        Assert.NotSame(
            cell.transform.Find("Tile")!.GetComponent<MeshRenderer>()!.mesh,
            BoardVisuals.Cell(enemySide: true).transform.Find("Tile")!.GetComponent<MeshRenderer>()!.mesh);
    }
}
