/*
 * Checks how a Texture makes, holds and gives up its pixels. Pixels from a source function are
 * made on first use or ahead of time by Prefetch on a worker, and can be released and made again;
 * pixels given as an array have no source and are kept. Other tests cover the record of changed
 * areas, copying a part, one-byte coverage textures, and the disposal of memory the source hands
 * over. Counters in the sources show how often they ran, and an event holds a source back where
 * timing matters.
 */
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void PixelsWithASourceAreMadeOnFirstUseAndAgainAfterRelease()
    {
        var made = 0;
        // 2 x 1 pixels at four bytes each, so the source has to return 8 bytes.
        var texture = new Texture(2, 1, () => { made++; return [1, 2, 3, 4, 5, 6, 7, 8]; }, "made");
        Assert.False(texture.HasPixels);
        Assert.Equal(5, texture.Pixels[4]);
        Assert.True(texture.ReleasePixels());
        Assert.False(texture.HasPixels);
        Assert.Equal(8, texture.Pixels[7]);
        Assert.Equal(2, made);
    }

    [Fact]
    public async Task APrefetchMakesThePixelsOnAWorkerAndTheFirstUseTakesThemWaitingIfNeeded()
    {
        // Holds the source back, so the checks below run while the prefetch is surely unfinished.
        using var go = new ManualResetEventSlim();
        var made = 0;
        var texture = new Texture(2, 1, () =>
        {
            Interlocked.Increment(ref made);
            // The limit keeps a failed test from leaving a worker blocked for good.
            Assert.True(go.Wait(TimeSpan.FromSeconds(30)));
            return [1, 2, 3, 4, 5, 6, 7, 8];
        });

        // Returns while the source is held: it runs on another thread.
        Assert.True(texture.Prefetch());
        Assert.False(texture.Prefetch()); // one on its way is not started again
        Assert.True(texture.HasPrefetch);
        Assert.False(texture.HasPixels);

        // Asked for from another thread, likely while the source is still held: the pixels are taken, waiting for
        // them if need be, not made a second time.
        var taken = Task.Run(() => texture.Pixels.ToArray());
        go.Set();
        var pixels = await taken;

        Assert.Equal(8, pixels[7]);
        // The second read finds the pixels held, which leaves the count of source runs below at
        // one.
        Assert.Equal(pixels, texture.Pixels.ToArray());
        Assert.False(texture.HasPrefetch);
        Assert.Equal(1, made);
        Assert.False(texture.Prefetch()); // in memory already
    }

    [Fact]
    public void APrefetchIsDroppedByReleaseAndNotStartedWhereItIsNotNeeded()
    {
        var made = 0;
        var texture = new Texture(1, 1, () => { Interlocked.Increment(ref made); return [1, 2, 3, 4]; });
        Assert.True(texture.Prefetch());
        // Succeeds although the pixels may not have been made yet: the prefetch on its way is what
        // is given up.
        Assert.True(texture.ReleasePixels());
        Assert.False(texture.HasPrefetch);
        Assert.False(texture.HasPixels);

        texture.IsUploaded = true;
        Assert.False(texture.Prefetch()); // the renderer has its copy
        texture.IsUploaded = false;
        // With the prefetch dropped, this read runs the source afresh.
        Assert.Equal(4, texture.Pixels[3]);
        Assert.False(new Texture(1, 1, [9, 9, 9, 9]).Prefetch()); // no source to make them from

        // A source's fault shows where the pixels are asked for, as without a prefetch.
        var wrong = new Texture(2, 2, () => new byte[4]);
        // The prefetch starts without complaint; the 4 bytes instead of 2 * 2 * 4 = 16 are
        // reported only when the pixels are read.
        Assert.True(wrong.Prefetch());
        Assert.Throws<ArgumentException>(() => wrong.Pixels.Length);
    }

    [Fact]
    public void PixelsWithoutASourceAreKeptAndASourceOfTheWrongSizeIsRefused()
    {
        var written = new Texture(1, 1, [9, 9, 9, 9]);
        // Releasing is refused because without a source these bytes could not be made again.
        Assert.False(written.ReleasePixels());
        Assert.Equal(9, written.Pixels[0]);
        var wrong = new Texture(2, 2, () => new byte[4]);
        Assert.Throws<ArgumentException>(() => wrong.Pixels.Length);
    }

    [Fact]
    public void PartsWrittenSinceAVersionAreKnownUntilTheWholeChangesOrTheyAreForgotten()
    {
        // The second function fills a single area, which lets a part be made without the whole.
        var texture = new Texture(8, 8, () => new byte[256], (_, into) => into.Clear(), "parts");
        var start = texture.Version;
        texture.MarkChanged(new TextureArea(1, 1, 2, 2));
        texture.MarkChanged(new TextureArea(5, 0, 1, 4));
        Assert.True(texture.TryGetChangedArea(start, out var area));
        // The smallest area around both parts: columns 1 to 5 and rows 0 to 3.
        Assert.Equal(new TextureArea(1, 0, 5, 4), area);

        // Forgetting makes the current version the earliest one that can be asked about, so the
        // version is read after it.
        texture.ForgetChangedAreas();
        var copied = texture.Version;
        texture.MarkChanged(new TextureArea(0, 6, 2, 2));
        Assert.True(texture.TryGetChangedArea(copied, out area));
        Assert.Equal(new TextureArea(0, 6, 2, 2), area);
        Assert.False(texture.TryGetChangedArea(start, out _), "what changed before the parts were forgotten is not known");

        // Without an area the whole texture counts as changed, so no part can be named for an
        // earlier version.
        texture.MarkChanged();
        Assert.False(texture.TryGetChangedArea(copied, out _));
        // Columns 7 and 8 are asked for, but a width of 8 ends at column 7.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.MarkChanged(new TextureArea(7, 7, 2, 1)));
    }

    [Fact]
    public void AnAreaIsCopiedFromHeldPixelsOrMadeAloneAndAChangedPartDropsAStaleWhole()
    {
        var plain = new Texture(2, 2, [0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3]);
        var into = new byte[8];
        plain.CopyArea(new TextureArea(1, 0, 1, 2), into);
        // The right-hand column, one pixel from each row, packed without gaps.
        Assert.Equal(new byte[] { 1, 1, 1, 1, 3, 3, 3, 3 }, into);

        var madeWhole = 0;
        // The two functions give different bytes, 0 for the whole and 7 for a part, so the result
        // tells which one ran.
        var parted = new Texture(2, 2, () => { madeWhole++; return new byte[16]; }, (_, span) => span.Fill(7));
        parted.CopyArea(new TextureArea(0, 0, 1, 1), into);
        Assert.Equal(7, into[0]);
        Assert.Equal(0, madeWhole);

        Assert.Equal(0, parted.Pixels[0]);
        parted.MarkChanged(new TextureArea(0, 0, 1, 1));
        // The source can make the whole again, so it is dropped on a change instead of being
        // patched.
        Assert.False(parted.HasPixels, "the whole made before the change is stale");
    }

    [Fact]
    public void ACoverageTextureHasAByteAPixelWholeAndInParts()
    {
        var coverage = new byte[] { 1, 2, 3, 4, 5, 6 };
        var texture = Texture.Coverage(3, 2, coverage);
        Assert.True(texture.IsCoverage);
        Assert.Equal(6, texture.Pixels.Length);

        var into = new byte[2];
        texture.CopyArea(new TextureArea(1, 0, 1, 2), into);
        // Column 1 of two rows of three: the bytes at index 1 and 1 + 3.
        Assert.Equal(new byte[] { 2, 5 }, into);

        // 24 bytes would fit four bytes a pixel; coverage needs exactly 3 * 2 = 6.
        Assert.Throws<ArgumentException>(() => Texture.Coverage(3, 2, new byte[24]).Pixels.Length);
    }

    [Fact]
    public async Task MemoryMadeByTheSourceIsDisposedWhenThePixelsAreLetGoAndNotBefore()
    {
        // In order of making: 0 by the first read, 1 after the release, 2 by the dropped prefetch,
        // 3 by the one that is taken, 4 with the wrong size.
        var made = new List<Owned>();
        Owned Make(int length)
        {
            var owned = new Owned(length);
            // A prefetch calls this from a worker thread, so the list is guarded while it grows.
            lock (made)
            {
                made.Add(owned);
            }

            return owned;
        }

        var texture = new Texture(1, 1, () => Make(4));
        _ = texture.Pixels;
        Assert.False(made[0].Disposed, "held pixels are the texture's");
        texture.ReleasePixels();
        Assert.True(made[0].Disposed);

        _ = texture.Pixels;
        texture.MarkChanged(new TextureArea(0, 0, 1, 1));
        Assert.True(made[1].Disposed, "pixels made stale by a change");

        // A prefetch dropped on its way gives its memory back once made; one taken is held.
        using var go = new ManualResetEventSlim();
        var slow = new Texture(1, 1, () => { Assert.True(go.Wait(TimeSpan.FromSeconds(30))); return Make(4); });
        Assert.True(slow.Prefetch());
        // The source is still blocked, so its memory does not exist yet and can be disposed only
        // once the worker has made it.
        slow.ReleasePixels();
        go.Set();
        // The disposal happens on the worker at a time the test cannot know, so it is polled for.
        await WaitUntil(() => made.Count == 3 && made[2].Disposed);
        // The event stays set, so this second run of the source does not block.
        Assert.True(slow.Prefetch());
        _ = slow.Pixels;
        Assert.False(made[3].Disposed);

        // Memory of the wrong size is refused and given back.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, () => Make(4)).Pixels.Length);
        // The texture never held this memory, yet it has to dispose it, since the caller gets only
        // the exception.
        Assert.True(made[4].Disposed);
    }

    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "Waits, in real time and up to 30 s, for a real decode off the main thread.")]
    private static async Task WaitUntil(Func<bool> condition)
    {
        // 3000 rounds of at least 10 ms each, and it stops as soon as the condition holds.
        for (var i = 0; i < 3000 && !condition(); i++)
        {
            await Task.Delay(10);
        }

        Assert.True(condition());
    }

    /// <summary>
    /// Records its disposal and leaves the memory readable, so a test can ask about it at any time.
    /// </summary>
    private sealed class Owned(int length) : IMemoryOwner<byte>
    {
        /// <summary>
        /// Volatile because a worker may set it while the test thread polls it.
        /// </summary>
        private volatile bool disposed;

        public Memory<byte> Memory { get; } = new byte[length];

        public bool Disposed => disposed;

        public void Dispose() => disposed = true;
    }
}
