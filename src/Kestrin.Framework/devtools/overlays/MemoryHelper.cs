using System.Collections;
using Framework.Device;
using Helm;

namespace Framework.Helpers;

/// <summary>
/// A memory stress test: blocks of bytes held on purpose, grown at once or by a routine on the touch dispatcher
/// that grows them every so often without end, and released on demand (with a full collection when asked).
/// </summary>
public sealed class MemoryHelper : LazySingleton<MemoryHelper>
{
    public List<List<byte>>? memoryTest { get; private set; }

    public Routine? memoryTestRoutine { get; private set; }

    /// <summary>Holds one more block with room for <paramref name="size"/> bytes; nothing for 0 or less.</summary>
    public void GrowMemoryTest(int size)
    {
        if (size <= 0)
        {
            return;
        }

        memoryTest ??= new List<List<byte>>();
        memoryTest.Add(new List<byte>(size));
    }

    public void ReleaseMemoryTest(bool forceGC)
    {
        if (memoryTest is not { Count: > 0 })
        {
            return;
        }

        memoryTest.Clear();
        if (forceGC)
        {
            GC.Collect();
        }
    }

    /// <summary>Grows by sizePerSecond / framePerSecond bytes (truncated) every 1 / framePerSecond seconds, on the touch dispatcher.</summary>
    public void ScheduleMemoryTestGrowth(int sizePerSecond, int framePerSecond)
    {
        if (framePerSecond <= 0 || Finger.Instance is not { } finger)
        {
            return;
        }

        memoryTestRoutine = finger.StartCoroutine(WaitAndGrow(1f / framePerSecond, sizePerSecond / framePerSecond));
    }

    public IEnumerator WaitAndGrow(float waitTime, int size)
    {
        while (true)
        {
            yield return new WaitForSeconds(waitTime);
            GrowMemoryTest(size);
        }
    }

    /// <summary>The bytes the held blocks have room for.</summary>
    public long GetMemoryTestSize()
    {
        long total = 0;
        if (memoryTest is not null)
        {
            foreach (var block in memoryTest)
            {
                total += block.Capacity;
            }
        }

        return total;
    }
}
