/*
 * Checks how BatchSet packs renderers of one group into shared chunks of vertices and which range
 * of them it marks to be sent again after a change. Each test makes pieces with Pieces or Piece,
 * calls Sync to bring the chunks in line with the runtime's renderers, and reads the chunk's
 * arrays and dirty range. A test of a later change first passes the chunk through Uploaded, so
 * that the marks it finds come from that change alone. A batched renderer's place is read from its
 * HostState, which holds a BatchSlot.
 */
using System.Numerics;
using CookieCarver.Desktop.Rendering;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using static CookieCarver.Desktop.Tests.Rendering.WorldPieces;

namespace CookieCarver.Desktop.Tests.Rendering;

/// <summary>
/// xUnit makes a new instance for each test, so no piece, chunk or dirty mark carries over from one
/// test to the next.
/// </summary>
public sealed class BatchBookkeepingTests
{
    /// <summary>
    /// Must exist before the first piece: the game objects are made without naming a runtime, yet
    /// Sync looks for them in this one.
    /// </summary>
    private readonly EngineRuntime _runtime = new();
    private readonly Mesh _box = BoxMesh();
    private readonly BatchSet _batches = new();

    [Fact]
    public void Pieces_of_one_group_share_a_chunk_and_loners_stay_out()
    {
        var pieces = Pieces(3, "cookie");
        var loner = Piece("needle", group: null, Vector3.Zero);
        Piece("other", group: "crumbs", Vector3.Zero);

        var chunk = Sync().Single(c => Equals(c.Group, "cookie"));

        // One chunk for "cookie" and one for "crumbs"; the needle has no group and so adds none,
        // and its HostState stays null.
        Assert.Equal(2, _batches.Chunks.Count);
        Assert.Equal(3 * _box.VertexCount, chunk.VertexCount);
        Assert.Equal(3 * _box.Indices.Length, chunk.IndexCount);
        Assert.True(chunk.NeedsUpload);
        Assert.Null(loner.HostState);
        Assert.All(pieces, p => Assert.Same(chunk, ((BatchSlot)p.HostState!).Chunk));
        // Each piece's indices point into its own run of vertices.
        Assert.Equal(2 * _box.VertexCount, chunk.Indices[(2 * _box.Indices.Length) + _box.Indices.Length - 1] - _box.Indices[^1]);
    }

    [Fact]
    public void Breaking_a_piece_folds_only_its_own_vertices()
    {
        var pieces = Pieces(4, "cookie");
        var chunk = Uploaded(Sync()[0]);
        var before = (float[])chunk.Positions.Clone();

        pieces[2].GameObject.SetActive(false);
        Sync();

        // A hidden piece keeps its slot, so its range can still be read here and filled again when
        // it is shown.
        var slot = (BatchSlot)pieces[2].HostState!;
        // Hiding needs only the slot's range sent again, not the whole chunk.
        Assert.False(chunk.NeedsUpload);
        Assert.Equal((slot.FirstVertex, slot.VertexCount), (chunk.DirtyStart, chunk.DirtyCount));
        for (var v = 0; v < chunk.VertexCount; v++)
        {
            var inside = v >= slot.FirstVertex && v < slot.FirstVertex + slot.VertexCount;
            var at = v * 3;
            var p = new Vector3(chunk.Positions[at], chunk.Positions[at + 1], chunk.Positions[at + 2]);
            if (inside)
            {
                var first = slot.FirstVertex * 3;
                // Folding puts the piece's vertices all on its first one, which leaves its
                // triangles without area, so nothing of it shows.
                Assert.Equal(new Vector3(chunk.Positions[first], chunk.Positions[first + 1], chunk.Positions[first + 2]), p);
            }
            else
            {
                Assert.Equal(new Vector3(before[at], before[at + 1], before[at + 2]), p);
            }
        }
    }

    [Fact]
    public void Nothing_changed_means_nothing_to_send()
    {
        Pieces(3, "cookie");
        var chunk = Uploaded(Sync()[0]);

        // The chunk was marked clean after the first Sync, so a mark found below could only come
        // from a Sync that rewrote unchanged pieces.
        Sync();
        Sync();

        Assert.False(chunk.HasDirtyRange);
        Assert.False(chunk.NeedsUpload);
    }

    [Fact]
    public void A_piece_shown_again_moved_or_tinted_is_rewritten_in_its_range_only()
    {
        var pieces = Pieces(3, "cookie");
        var chunk = Uploaded(Sync()[0]);
        var before = (float[])chunk.Positions.Clone();
        var slot = (BatchSlot)pieces[1].HostState!;

        pieces[1].GameObject.SetActive(false);
        Sync();
        // Drops the mark left by hiding, so that the range checked next comes from showing the
        // piece again.
        chunk.ClearDirty();
        pieces[1].GameObject.SetActive(true);
        Sync();
        Assert.Equal((slot.FirstVertex, slot.VertexCount), (chunk.DirtyStart, chunk.DirtyCount));
        // Showing must undo the folding exactly, since the piece has not moved.
        Assert.Equal(before, chunk.Positions);

        chunk.ClearDirty();
        pieces[1].Transform.Position += new Vector3(0, 2, 0);
        Sync();
        Assert.Equal((slot.FirstVertex, slot.VertexCount), (chunk.DirtyStart, chunk.DirtyCount));
        // Positions take three floats a vertex, so + 1 is the height, which rises by the 2 the
        // piece was moved; compared to four decimals because of float rounding.
        Assert.Equal(before[(slot.FirstVertex * 3) + 1] + 2, chunk.Positions[(slot.FirstVertex * 3) + 1], 4);

        chunk.ClearDirty();
        pieces[1].Tint = new Color(255, 0, 0);
        Sync();
        Assert.Equal((slot.FirstVertex, slot.VertexCount), (chunk.DirtyStart, chunk.DirtyCount));
        // Colours take four bytes a vertex, so + 1 is green, which a pure red tint brings to 0.
        Assert.Equal(0, chunk.Colors[(slot.FirstVertex * 4) + 1]);
    }

    [Fact]
    public void A_chunk_whose_pieces_are_all_destroyed_is_released()
    {
        var pieces = Pieces(3, "cookie");
        var chunk = Uploaded(Sync()[0]);

        GameObject.Destroy(pieces[0].GameObject);
        Sync();
        // The chunk stays in use while a piece in it lives: 3 less 1 leaves 2, and nothing is
        // released yet.
        Assert.Equal(2, chunk.LiveCount);
        Assert.Empty(_batches.Released);

        GameObject.Destroy(pieces[1].GameObject);
        GameObject.Destroy(pieces[2].GameObject);
        _runtime.Frame(1f / 60f);
        Sync();

        Assert.Empty(_batches.Chunks);
        // The released chunk is the very object that was in Chunks, so whoever holds something for
        // it can find it by reference.
        Assert.Same(chunk, Assert.Single(_batches.Released));
    }

    [Fact]
    public void A_renderer_that_changes_group_moves_to_the_new_group()
    {
        var pieces = Pieces(2, "cookie");
        Uploaded(Sync()[0]);

        pieces[0].BatchGroup = "plate";
        Sync();

        // The slot is read anew from HostState, because the move gives the piece a place in
        // another chunk; the old chunk's live count drops from 2 to 1.
        Assert.Equal("plate", ((BatchSlot)pieces[0].HostState!).Chunk.Group);
        Assert.Equal(1, _batches.Chunks.Single(c => Equals(c.Group, "cookie")).LiveCount);
    }

    [Fact]
    public void A_group_larger_than_one_mesh_can_index_spills_into_more_chunks()
    {
        // Whole boxes that fit in one chunk, rounded down. Five more than that must open a second
        // chunk, and the sum below shows that no vertex is lost or doubled.
        var perChunk = BatchChunk.MaxVertices / _box.VertexCount;
        Pieces(perChunk + 5, "cookie");

        var chunks = Sync();

        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.VertexCount <= BatchChunk.MaxVertices));
        Assert.Equal((perChunk + 5) * _box.VertexCount, chunks.Sum(c => c.VertexCount));
    }

    [Fact]
    public void Lit_colours_follow_the_light_and_a_camera_move_but_not_a_nudge_of_it()
    {
        var pieces = Pieces(3, "cookie");
        var chunk = Uploaded(Sync()[0]);
        var lit = (byte[])chunk.LitColors.Clone();
        var unlit = (byte[])chunk.Colors.Clone();

        // A sideways light darkens the tops, which faced the old light from above.
        var light = new LightSettings(Vector3.Normalize(new Vector3(1f, -0.2f, 0f)), new Color(255, 246, 228), new Color(112, 104, 118));
        _batches.Lighting = _batches.Lighting with { Light = light };
        Sync();
        // The light falls on every piece, so the whole chunk is marked, while the unlit colours it
        // is worked out from stay as they were.
        Assert.Equal((0, chunk.VertexCount), (chunk.DirtyStart, chunk.DirtyCount));
        Assert.Equal(unlit, chunk.Colors[..unlit.Length]);
        Assert.NotEqual(lit, chunk.LitColors[..lit.Length]);

        Uploaded(chunk);
        // Half the tolerance is too small a move to light the chunk again, which spares the work
        // while the camera barely drifts.
        _batches.Lighting = _batches.Lighting with { ViewPosition = _batches.Lighting.ViewPosition + new Vector3(BatchLighting.ViewTolerance / 2, 0, 0) };
        Sync();
        Assert.False(chunk.HasDirtyRange);

        _batches.Lighting = _batches.Lighting with { ViewPosition = new Vector3(0, 3, 10) };
        Sync();
        Assert.True(chunk.HasDirtyRange);

        // A hidden piece is not lit again; its folded vertices never show.
        pieces[1].GameObject.SetActive(false);
        Sync();
        var hidden = (BatchSlot)pieces[1].HostState!;
        var shown = (BatchSlot)pieces[0].HostState!;
        // A range taken from an array is a copy, so the bytes read before the next Sync do not
        // change with it.
        byte[] Lit(BatchSlot slot) => chunk.LitColors[(slot.FirstVertex * 4)..((slot.FirstVertex + slot.VertexCount) * 4)];
        var (hiddenBefore, shownBefore) = (Lit(hidden), Lit(shown));
        _batches.Lighting = _batches.Lighting with { Light = LightSettings.Default };
        Sync();
        Assert.Equal(hiddenBefore, Lit(hidden));
        Assert.NotEqual(shownBefore, Lit(shown));
    }

    [Fact]
    public void Lit_colours_keep_the_tint_and_opacity_and_a_lit_top_is_brighter_than_a_wall_in_shade()
    {
        var piece = Pieces(1, "cookie")[0];
        piece.Tint = new Color(255, 255, 255, 128);
        var chunk = Sync()[0];
        var terms = chunk.Lighting.Prepare();
        var up = terms.Shade(new Vector3(0, 1, 0), Vector3.UnitY, new Color(200, 150, 100));
        // The normal points the way the light travels, made level, so it is that of a wall turned
        // from the light. With a direction of (0.6, -0.8, 0) the steps give (-0.6, 0, 0), then
        // (-1, 0, 0), then (1, 0, 0).
        var away = terms.Shade(new Vector3(0, 1, 0), Vector3.Normalize(-chunk.Lighting.Light.Direction with { Y = 0 }) * -1f, new Color(200, 150, 100));

        Assert.True(up.R + up.G + up.B > away.R + away.G + away.B);
        for (var v = 0; v < chunk.VertexCount; v++)
        {
            // The fourth byte is the opacity, which lighting must pass on unchanged.
            Assert.Equal(chunk.Colors[(v * 4) + 3], chunk.LitColors[(v * 4) + 3]);
        }
    }

    /// <summary>
    /// Brings the batches up to date with the renderers now enabled and returns the current chunks;
    /// a change to a piece shows in a chunk only after this.
    /// </summary>
    private IReadOnlyList<BatchChunk> Sync()
    {
        _batches.Sync(RenderWorld.Of(_runtime).Renderers);
        return _batches.Chunks;
    }

    /// <summary>
    /// Clears both marks, as if the chunk had been sent to the graphics card, and returns the same
    /// chunk so that the call can wrap Sync.
    /// </summary>
    private static BatchChunk Uploaded(BatchChunk chunk)
    {
        chunk.NeedsUpload = false;
        chunk.ClearDirty();
        return chunk;
    }

    /// <summary>
    /// Piece i stands at x = i, so the pieces' vertices differ and a write into the wrong slot
    /// shows.
    /// </summary>
    private List<MeshRenderer> Pieces(int count, string group)
    {
        var list = new List<MeshRenderer>();
        for (var i = 0; i < count; i++)
        {
            list.Add(Piece("Piece" + i, group, new Vector3(i, 0, 0)));
        }

        return list;
    }

    /// <summary>
    /// The pieces share one mesh, so each takes the same number of vertices; a null group keeps a
    /// piece out of the batches.
    /// </summary>
    private MeshRenderer Piece(string name, string? group, Vector3 position)
    {
        var piece = new GameObject(name);
        piece.Transform.Position = position;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = _box;
        renderer.BatchGroup = group;
        return renderer;
    }
}
