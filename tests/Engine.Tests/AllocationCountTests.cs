using Rollmorph.Tests;

namespace Rollmorph.Engine.Tests;

[Collection(AllocationCollection.Name)]
public class AllocationCountTests
{
    /// <summary>
    /// Another thread fills the heap with large and small arrays, so collections (background ones
    /// when they are allowed) run during the counts; work that allocates nothing must count 0 every time.
    /// </summary>
    [Fact]
    public void A_count_is_exact_while_another_thread_fills_the_heap()
    {
        var mixer = new AudioMixer();
        mixer.Play(AudioClip.FromSamples("tone", new float[44100]), loop: true, oneShot: false);
        var buffer = new float[2 * 1024];
        mixer.Mix(buffer, 1024);

        bool stop = false;
        var churn = new Thread(() =>
        {
            var keep = new List<byte[]>();
            while (!Volatile.Read(ref stop))
            {
                keep.Add(new byte[1 << 20]);
                for (int k = 0; k < 2000; k++) keep.Add(new byte[64]);
                if (keep.Count > 64_000) keep.Clear();
            }
        }) { IsBackground = true };
        churn.Start();
        var counts = new List<long>();
        try
        {
            for (int rep = 0; rep < 100; rep++)
            {
                GC.KeepAlive(new object()); // a partly used allocation buffer, as in a real test
                counts.Add(ThreadAllocations.During(() =>
                {
                    for (int i = 0; i < 100; i++) mixer.Mix(buffer, 1024);
                }));
            }
        }
        finally
        {
            Volatile.Write(ref stop, true);
            churn.Join();
        }
        Assert.True(counts.All(c => c == 0), $"non-zero counts: {string.Join(", ", counts.Where(c => c != 0))}");
    }
}
