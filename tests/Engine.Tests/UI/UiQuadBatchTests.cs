/*
 * Exercises the quad batch on its own, without a window: how quads group into runs, which are
 * dropped, and which slots need uploading. A frame starts with Begin, then SetClip and Add fill
 * it; PendingRuns lists what is still to be drawn, TakeChanged gives the slot range to upload, and
 * MarkSent ends the pending runs. Slots keep their contents across frames, which is what lets an
 * unchanged frame upload nothing.
 */
using Engine.UI.Rendering;
using static Engine.UI.Rendering.UiQuadBatch;

namespace Engine.Tests.UI;

public class UiQuadBatchTests
{
    /// <summary>
    /// The top byte is alpha, as the cases for transparent quads below show.
    /// </summary>
    private const uint Opaque = 0xff_ffffffu;

    /// <summary>
    /// Corners go top-left, bottom-left, bottom-right, top-right, with y growing downward.
    /// </summary>
    private static Corners Rect(float x, float y, float w, float h, uint rgba = Opaque, float u = 0)
    {
        Corners q;
        q.V0 = new Vertex(x, y, u, 0, rgba);
        q.V1 = new Vertex(x, y + h, u, 1, rgba);
        q.V2 = new Vertex(x + w, y + h, u + 1, 1, rgba);
        q.V3 = new Vertex(x + w, y, u + 1, 0, rgba);
        return q;
    }

    /// <summary>
    /// Copies the runs into tuples, which Assert.Equal can compare by value.
    /// </summary>
    private static (uint Texture, Scissor? Clip, int First, int Count)[] Runs(UiQuadBatch b)
    {
        var list = new List<(uint, Scissor?, int, int)>();
        foreach (var r in b.PendingRuns) list.Add((r.Texture, r.Clip, r.First, r.Count));
        return list.ToArray();
    }

    [Fact]
    public void Quads_of_one_texture_and_clip_share_a_run_in_drawing_order()
    {
        var b = new UiQuadBatch();
        var clip = new Scissor(0, 0, 100, 100);
        b.Begin();
        b.Add(1, Rect(0, 0, 10, 10));
        b.Add(1, Rect(10, 0, 10, 10));
        b.Add(2, Rect(20, 0, 10, 10));
        b.Add(1, Rect(30, 0, 10, 10));
        b.SetClip(clip);
        b.Add(1, Rect(40, 0, 10, 10));
        // The same rectangle again is the same clip.
        b.SetClip(new Scissor(0, 0, 100, 100));
        b.Add(1, Rect(50, 0, 10, 10));
        b.SetClip(null);
        b.Add(1, Rect(60, 0, 10, 10));

        // Only neighbours merge: the fourth quad returns to texture 1 but cannot join the first
        // run, or it would be drawn before texture 2. First and Count are slots, so the seven
        // quads are covered without gaps.
        Assert.Equal(new (uint, Scissor?, int, int)[]
        {
            (1, null, 0, 2), (2, null, 2, 1), (1, null, 3, 1), (1, clip, 4, 2), (1, null, 6, 1),
        }, Runs(b));
        Assert.Equal(70f, b.Quads[6].V2.X);
    }

    /// <summary>
    /// Touching an edge is not overlapping: a quad at x 100 misses a clip ending at 100, while one
    /// at 99 has a pixel inside.
    /// </summary>
    [Theory]
    [InlineData(0u, false, 0, 0, 10, 10, false)] // fully transparent
    [InlineData(0x01_000000u, false, 0, 0, 10, 10, true)] // barely visible
    [InlineData(Opaque, true, 100, 0, 10, 10, false)] // right of the clip, touching its edge
    [InlineData(Opaque, true, 99, 0, 10, 10, true)] // overlapping the clip by a pixel
    [InlineData(Opaque, true, 0, 50, 10, 10, false)] // below the clip, touching its edge
    [InlineData(Opaque, true, -10, 0, 10, 10, false)] // left of the clip, touching its edge
    [InlineData(Opaque, true, 20, 20, 5, 5, true)] // inside
    [InlineData(Opaque, false, 2000, 2000, 5, 5, true)] // off screen without a clip: left to the GPU
    public void Quads_that_cannot_show_are_left_out(uint rgba, bool clipped, float x, float y, float w, float h, bool kept)
    {
        var b = new UiQuadBatch();
        b.Begin();
        if (clipped) b.SetClip(new Scissor(0, 0, 100, 50));
        b.Add(1, Rect(x, y, w, h, rgba));
        Assert.Equal(kept ? 1 : 0, b.Count);
        Assert.Equal(kept ? 1 : 0, b.PendingRuns.Length);
    }

    [Fact]
    public void A_frame_like_the_last_changes_nothing_and_a_change_marks_only_its_slots()
    {
        var b = new UiQuadBatch();
        // Only quad 3 depends on the argument; 30 is its regular place, so 33 alters that one
        // slot. TakeChanged is read after MarkSent here, so MarkSent must not clear the upload
        // range.
        void Frame(float moved, int count)
        {
            b.Begin();
            for (int i = 0; i < count; i++) b.Add(1, Rect(i == 3 ? moved : i * 10, 0, 10, 10));
            b.MarkSent();
        }

        Frame(30, 5);
        Assert.True(b.TakeChanged(out int first, out int count));
        Assert.Equal((0, 5), (first, count));

        Frame(30, 5);
        Assert.False(b.TakeChanged(out _, out _));

        Frame(33, 5);
        Assert.True(b.TakeChanged(out first, out count));
        Assert.Equal((3, 1), (first, count));

        // Fewer quads: the slots still held are unchanged. More again: the buffer still holds
        // the fifth from before, only the sixth is new.
        Frame(33, 4);
        Assert.False(b.TakeChanged(out _, out _));
        Frame(33, 6);
        Assert.True(b.TakeChanged(out first, out count));
        Assert.Equal((5, 1), (first, count));
    }

    [Fact]
    public void Quads_after_a_flush_start_new_runs_and_upload_on_their_own()
    {
        var b = new UiQuadBatch();
        b.Begin();
        b.Add(1, Rect(0, 0, 10, 10));
        b.Add(1, Rect(10, 0, 10, 10));
        Assert.True(b.TakeChanged(out _, out _));
        b.MarkSent();
        Assert.Empty(Runs(b));

        b.Add(1, Rect(20, 0, 10, 10));
        // Texture and clip match the earlier quads, yet a new run must start because those are
        // already drawn. Its First is 2, as slots count on from Begin and not from the flush.
        Assert.Equal(new (uint, Scissor?, int, int)[] { (1, null, 2, 1) }, Runs(b));
        Assert.True(b.TakeChanged(out int first, out int count));
        Assert.Equal((2, 1), (first, count));
    }

    [Fact]
    public void A_lost_buffer_takes_the_whole_frame_again_and_the_array_grows_past_its_size()
    {
        var b = new UiQuadBatch();
        // Ten more than the starting capacity forces the array to grow while it is being filled.
        int many = b.Capacity + 10;
        for (int frame = 0; frame < 2; frame++)
        {
            b.Begin();
            // Each quad carries its index as U, so the last one's value shows that it was stored
            // in its own slot.
            for (int i = 0; i < many; i++) b.Add(1, Rect(i, 0, 1, 1, Opaque, i));
            b.TakeChanged(out _, out _);
            b.MarkSent();
        }
        Assert.True(b.Capacity >= many);
        Assert.Equal((float)many - 1, b.Quads[many - 1].V0.U);
        Assert.False(b.TakeChanged(out _, out _));

        // Forgets what the buffer holds but not the frame's quads, so all of them are reported
        // without another Begin.
        b.Invalidate();
        Assert.True(b.TakeChanged(out int first, out int count));
        Assert.Equal((0, many), (first, count));
    }
}
