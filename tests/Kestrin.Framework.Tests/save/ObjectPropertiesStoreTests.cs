using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Save;

/// <summary>What a store learns of the value types it holds is shared by every store, on whichever thread each is written.</summary>
public sealed class ObjectPropertiesStoreTests
{
    // A list of saved objects of a type no store has held yet: one per tag type, so each write meets a new value type.
    public sealed class TaggedItems<TItem, TTag> : List<TItem>
        where TItem : SaveData
    {
    }

    public sealed class TaggedMap<TTag, TItem> : Dictionary<string, TItem>
        where TItem : SaveData
    {
    }

    public static TheoryData<Type, int> Holders() => new()
    {
        // Each case takes its own tag types, so the other finds them all new too.
        { typeof(TaggedItems<,>), 0 },
        { typeof(TaggedMap<,>), 1 },
    };

    /// <summary>Values set in turn under "a" and "b" (a number, a text, nothing, a saved object, a list of two): the saved objects the walk finds.</summary>
    public static TheoryData<string, string> Walks => new()
    {
        { "a=1, b=text", "" },
        { "a=null, b=text, a=2", "" },
        { "a=object", "a" },
        { "a=1, b=list", "b0,b1" },
        { "a=object, a=text", "" },
        { "a=text, a=list, b=object", "a0,a1,b" },
        { "a=list, a=null, b=2", "" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void TheWalkFindsTheSavedObjectsHeldNow(string writes, string found)
    {
        var store = new ObjectPropertiesStore();
        var names = new Dictionary<SaveData, string>(ReferenceEqualityComparer.Instance);
        foreach (var write in writes.Split(", "))
        {
            var (key, value) = (write[..1], write[2..]);
            switch (value)
            {
                case "object":
                    var item = new TestItem();
                    names[item] = key;
                    store.SetProperty<object>(key, item);
                    break;
                case "list":
                    var list = new List<TestItem> { new(), new() };
                    names[list[0]] = key + "0";
                    names[list[1]] = key + "1";
                    store.SetProperty<object>(key, list);
                    break;
                case "null":
                    store.SetProperty<object?>(key, null);
                    break;
                case "text":
                    store.SetProperty<object>(key, value);
                    break;
                default:
                    store.SetProperty<object>(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        var walked = new List<string>();
        store.ForEachSaveObject(saved => walked.Add(saved is null ? "null" : names[saved]));

        Assert.Equal(found, string.Join(",", walked));
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void StoresWrittenOnTwoThreadsAtOnceEachFindTheSavedObjectsTheyHold(Type holder, int share)
    {
        var tags = typeof(object).Assembly.GetExportedTypes()
            .Where(static t => !t.ContainsGenericParameters && !t.IsByRefLike && !t.IsPointer && !t.IsByRef && !(t.IsAbstract && t.IsSealed) && t != typeof(void))
            .Where((_, i) => i % 2 == share)
            .Select(tag => holder.GetGenericArguments()[0].Name == "TItem"
                ? holder.MakeGenericType(typeof(TestItem), tag)
                : holder.MakeGenericType(tag, typeof(TestItem)))
            .ToArray();
        var start = new Barrier(2);
        var missed = new System.Collections.Concurrent.ConcurrentBag<string>();

        void Write(int first, int step)
        {
            start.SignalAndWait();
            try
            {
                WriteFrom(first, step);
            }
            catch (Exception e)
            {
                missed.Add(e.Message);
            }
        }

        void WriteFrom(int first, int step)
        {
            for (var i = first; i >= 0 && i < tags.Length; i += step)
            {
                var item = new TestItem { ObjectId = "item" };
                var value = Activator.CreateInstance(tags[i])!;
                if (value is System.Collections.IList list)
                {
                    list.Add(item);
                }
                else
                {
                    ((System.Collections.IDictionary)value).Add("key", item);
                }

                var store = new ObjectPropertiesStore();
                store.SetProperty<object>("held", value);
                var found = new List<SaveData?>();
                store.ForEachSaveObject(found.Add);
                if (found is not [var only] || !ReferenceEquals(only, item))
                {
                    missed.Add(tags[i].ToString());
                }
            }
        }

        // One writer from each end of the same types, as the start-up's read-ahead and its load meet the same records;
        // threads of their own, so both are running when the barrier lets them go.
        var writers = new[] { new Thread(() => Write(0, 1)), new Thread(() => Write(tags.Length - 1, -1)) };
        foreach (var writer in writers)
        {
            writer.Start();
        }

        foreach (var writer in writers)
        {
            writer.Join();
        }

        Assert.True(tags.Length > 500, "too few new types to make the writers meet");
        Assert.Empty(missed);
    }
}
