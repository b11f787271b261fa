/*
 * Each benchmark empties or gives back what it took before returning, so calls on the shared
 * collections start alike. Warm runs the list and dictionary bodies once, outside the timing.
 */
using BenchmarkDotNet.Attributes;
using Framework;

namespace Kestrin.Bench;

/// <summary>Filling and clearing warm allocation-light collections: steady state must allocate nothing.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CollectionBenchmarks
{
    private readonly ListNotReleased<int> list = new(32);

    private readonly DictionaryNotReleased<int, float> map = new(32);

    private readonly Pool<object[]> pool = new(() => new object[2], 8);

    [GlobalSetup]
    public void Warm()
    {
        // The list takes 100 items against the 32 given to its constructor, so any growth happens
        // here.
        ListAddClear();
        DictionaryAddClear();
    }

    [Benchmark]
    public int ListAddClear()
    {
        for (var i = 0; i < 100; i++)
        {
            list.Add(i);
        }

        var count = list.Count;
        list.Clear();
        return count;
    }

    [Benchmark]
    public int DictionaryAddClear()
    {
        for (var i = 0; i < 30; i++)
        {
            map[i] = i;
        }

        var count = map.Count;
        // Keys are removed one by one, so the time covers 30 removals too.
        for (var i = 0; i < 30; i++)
        {
            map.Remove(i);
        }

        return count;
    }

    [Benchmark]
    public object[] PoolGetDispose()
    {
        var item = pool.Get()!;
        pool.Dispose(item);
        return item;
    }
}
