using System.Text;
using Framework.Data;
using Framework.VelmWin;
using Game.Data;
using GameScripts;
using VelmData;
using VelmScript;

namespace ReaderFuzz;

/// <summary>One reader under test: its seeds, how one input is read, and which failures are its ordinary refusals.</summary>
internal abstract class Target
{
    public abstract string Name { get; }

    public abstract IReadOnlyList<byte[]> Seeds { get; }

    public abstract void Read(byte[] input);

    /// <summary>A reader refuses bad input with these; anything else escaping it is a fault.</summary>
    public abstract bool IsRefusal(Exception error);

    /// <summary>
    /// The most one input may make the reader allocate. Every record a file reader makes costs a few hundred bytes at
    /// most and needs at least two input bytes; a declared length never buys memory the input does not hold.
    /// </summary>
    public virtual long AllocationBound(byte[] input) => (4L << 20) + (1024L * input.Length);

    /// <summary>The longest one input may take to read.</summary>
    public virtual TimeSpan TimeBound(byte[] input) => TimeSpan.FromSeconds(1);

    /// <summary>Whether the reader works on other threads too, so what it allocates is counted over every thread.</summary>
    public virtual bool ReadsOnWorkers => false;

    /// <summary>The seeds to mutate for the input read <paramref name="elapsed"/> into the run.</summary>
    public virtual IReadOnlyList<byte[]> SeedsAt(TimeSpan elapsed) => Seeds;
}

/// <summary>Data files read as their record lists, both in place from a memory stream and from a plain stream.</summary>
internal sealed class DataFileTarget : Target
{
    private static readonly Type[] roots = [typeof(List<CharacterData>), typeof(List<GearData>), typeof(List<ChestData>), typeof(List<ScriptData>), typeof(List<GameData>)];

    private readonly ProtobufSerializer serializer = new();

    public DataFileTarget()
    {
        GameRecordsSerializer.Register();
        var characters = new List<CharacterData>();
        for (var i = 0; i < 4; i++)
        {
            characters.Add(new CharacterData
            {
                ID = "character_" + i, name = "Player " + i, idPlayer = i, isAvailable = true, spritePath = "Characters/P" + i,
                stats = new CharacterStats { baseSpeed = i, baseDefense = 2, basePass = 3, baseShoot = 4 },
                ultimate = new UltimateInfos { name = "Power", description = "A power", type = (TypeUltimate)i },
            });
        }

        Seeds = [Write(characters), Write(new List<GearData> { new() { ID = "gear_1" }, new() { ID = "gear_2" } }), Write(new List<ScriptData> { new() { ID = "s", Script = "int x = 1;" } })];
    }

    public override string Name => "data file";

    public override IReadOnlyList<byte[]> Seeds { get; }

    public override void Read(byte[] input)
    {
        foreach (var root in roots)
        {
            Refusing(() => serializer.Deserialize(new MemoryStream(input, 0, input.Length, false, true), null, root));
            Refusing(() => serializer.Deserialize(new ForwardOnlyStream(input), null, root));
        }
    }

    public override bool IsRefusal(Exception error) => IsWireRefusal(error);

    internal static bool IsWireRefusal(Exception error) =>
        error is ProtoBuf.ProtoException or EndOfStreamException or InvalidOperationException or InvalidCastException or OverflowException;

    internal void Refusing(Action read)
    {
        try
        {
            read();
        }
        catch (Exception e) when (IsRefusal(e))
        {
        }
    }

    internal byte[] Write(object value)
    {
        var stream = new MemoryStream();
        serializer.Serialize(stream, value);
        return stream.ToArray();
    }
}

/// <summary>Window files read as their container lists, in place and from a plain stream.</summary>
internal sealed class WindowFileTarget : Target
{
    private readonly ProtobufSerializer serializer = new();

    public WindowFileTarget()
    {
        var root = new VLWContainerModel { Id = "Fuzz" };
        root.Children!.Add(new VLWButtonModel { Id = "b", Text = "Play", X = 3 });
        root.Children.Add(new VLWLabelModel { Id = "l", Text = "Score", TextColor = "FFFFFF" });
        var inner = new VLWContainerModel { Id = "c", Width = 40 };
        inner.Children!.Add(new VLWImageModel { Id = "i" });
        root.Children.Add(inner);
        var stream = new MemoryStream();
        serializer.Serialize(stream, new List<VLWContainerModel> { root });
        Seeds = [stream.ToArray()];
    }

    public override string Name => "window file";

    public override IReadOnlyList<byte[]> Seeds { get; }

    public override void Read(byte[] input)
    {
        Refusing(() => serializer.Deserialize(new MemoryStream(input, 0, input.Length, false, true), null, typeof(List<VLWContainerModel>)));
        Refusing(() => serializer.Deserialize(new ForwardOnlyStream(input), null, typeof(List<VLWContainerModel>)));
    }

    public override bool IsRefusal(Exception error) => DataFileTarget.IsWireRefusal(error);

    private void Refusing(Action read)
    {
        try
        {
            read();
        }
        catch (Exception e) when (IsRefusal(e))
        {
        }
    }
}

/// <summary>Script texts compiled (their top-level initialisers run inside the compile) under a small step budget.</summary>
internal sealed class ScriptTarget : Target
{
    private static readonly string[] programs =
    [
        "int counter = 5; void Bump() { counter = counter + 1; } int Run() { Bump(); return counter; } int done = Run();",
        "int Sum(int n) { int s = 0; for (int i = 0; i < n; i++) { if (i % 3 == 0) continue; s += i; } return s; } int x = Sum(50);",
        "string Say(string s) { return s + 5 + \"!\"; } string t = Say(\"abc\"); float f = 2.5f; int h = 0x1f; long l = 3l; double d = 1.5e3;",
        "IEnumerator Frames() { yield return null; int n = 0; while (n < 3) { n++; yield return n; } } bool b = !(1 > 2) && true;",
        "int Pick(int a) { return a > 2 ? a * 2 : (int)(a / 2.0); } List<int> list = new List<int>(); int m = Math.Max(Pick(3), 1);",
    ];

    public override string Name => "script";

    public override IReadOnlyList<byte[]> Seeds { get; } = [.. programs.Select(Encoding.UTF8.GetBytes)];

    public override void Read(byte[] input)
    {
        ScriptLimits.StepBudget = 100_000;
        try
        {
            _ = new VelmScriptProgram(Encoding.UTF8.GetString(input));
        }
        catch (Exception e) when (IsRefusal(e))
        {
        }
    }

    // A script may allocate as it runs, at most a few hundred bytes per step of its budget.
    public override long AllocationBound(byte[] input) => 64L << 20;

    // Run-time faults of native code called by a script (a division by zero, a bad cast) leave as what they are.
    public override bool IsRefusal(Exception error) =>
        error is CompilationException or RunTimeException or ArithmeticException or InvalidCastException or FormatException
            or ArgumentException or NullReferenceException or InvalidOperationException or IndexOutOfRangeException or KeyNotFoundException;
}

/// <summary>A stream that can only be read forwards, so the serializer cannot read it in place.</summary>
internal sealed class ForwardOnlyStream(byte[] data) : Stream
{
    private int position;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        var n = Math.Min(count, data.Length - position);
        Array.Copy(data, position, buffer, offset, n);
        position += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

/// <summary>
/// Backend answers read through the online codec as the client decodes them (<see cref="Online.MessagePackHelper.StartDecode"/>:
/// a long answer on a worker): as envelopes of several record types, as bare records and, when short, as JSON text for
/// the logs. Beside small answers, once a second it reads one of two answers near the transport's cap, a leaderboard
/// of many small records and a save of large files. A hostile answer may only be refused with the codec's decode
/// error; the main thread may spend at most <see cref="FrameBudget"/> on any answer (a decode of a long answer on the
/// main thread stalls the game for longer), and an answer may cost at most four times its size in memory.
/// </summary>
internal sealed class AnswerTarget : Target
{
    /// <summary>The longest the main thread may spend on one decode: three frames at 60 frames a second.</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(50);

    private readonly Online.MessagePackHelper codec = new();
    private long nextLargeSecond;

    public AnswerTarget()
    {
        Online.MessagePackProtocol.Install();
        Seeds =
        [
            codec.Serialize(new Online.ServiceResponse<Online.AuthInfo> { Status = 200, Data = new() { ProfileId = "p-1", ApiToken = "token", ExpirationTime = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) } }),
            codec.Serialize(new Online.ServiceResponse<Framework.RemoteConfig.Response> { Status = 200, Data = new() { deprecation = new() { force = true, min = "1.0.0", max = "2.0.0", except = ["1.5.0"], specific = ["0.9.0"] } } }),
            codec.Serialize(new Online.ServiceResponse<Dictionary<string, List<TimeSpan?>>> { Status = 503, Data = new() { ["waits"] = [TimeSpan.FromSeconds(4), null] } }),
            codec.Serialize(new Online.ServiceResponse<Online.DummyResult> { Data = new() { DummyText = "ok" } }),
            codec.Serialize(new Online.ServiceResponse<Online.LeaderboardScorePack> { Status = 200, Data = Board(3) }),
            codec.Serialize(new Online.ServiceResponse<Framework.CloudSave.SaveContent> { Status = 200, Data = Save(2, 80) }),
        ];
        LargeSeeds =
        [
            codec.Serialize(new Online.ServiceResponse<Online.LeaderboardScorePack> { Status = 200, Data = Board(270_000) }),
            codec.Serialize(new Online.ServiceResponse<Framework.CloudSave.SaveContent> { Status = 200, Data = Save(15, 1 << 20) }),
        ];
    }

    public override string Name => "answer";

    public override IReadOnlyList<byte[]> Seeds { get; }

    /// <summary>Answers of 15 MiB, under the transport's cap of 16 MiB.</summary>
    public IReadOnlyList<byte[]> LargeSeeds { get; }

    public override bool ReadsOnWorkers => true;

    // What the decoded objects of an answer hold, and the bytes they were read from.
    public override long AllocationBound(byte[] input) => (4L << 20) + (4L * input.Length);

    public override TimeSpan TimeBound(byte[] input) => TimeSpan.FromSeconds(1 + (input.Length / (double)(1 << 20) / 10));

    // One long answer a second at most, so the short ones, and the other readers, keep most of the run.
    public override IReadOnlyList<byte[]> SeedsAt(TimeSpan elapsed)
    {
        var second = (long)elapsed.TotalSeconds;
        if (second < nextLargeSecond)
        {
            return Seeds;
        }

        nextLargeSecond = second + 1;
        return LargeSeeds;
    }

    public override void Read(byte[] input)
    {
        Decoding(input, codec.DeserializeResponse<Online.AuthInfo>);
        Decoding(input, codec.DeserializeResponse<Framework.RemoteConfig.Response>);
        Decoding(input, codec.DeserializeResponse<Dictionary<string, List<TimeSpan?>>>);
        Decoding(input, codec.DeserializeResponse<List<object>>);
        Decoding(input, codec.DeserializeResponse<Online.LeaderboardScorePack>);
        Decoding(input, codec.DeserializeResponse<Framework.CloudSave.SaveContent>);
        Decoding(input, codec.Deserialize<Online.DummyResult>);
        if (input.Length < Online.MessagePackHelper.WorkerDecodeBytes)
        {
            Decoding(input, Online.MessagePackHelper.ToJson);
        }
    }

    public override bool IsRefusal(Exception error) => error is MessagePack.MessagePackSerializationException;

    private static Online.LeaderboardScorePack Board(int count) => new()
    {
        Name = "weekly",
        Scores = [.. Enumerable.Range(0, count).Select(i => new Online.LeaderboardScore { UserId = "profile-" + i, Score = 1_000_000 - i, Rank = i + 1, Metadata = [(byte)i, 1, 2, 3] })],
    };

    private static Framework.CloudSave.SaveContent Save(int files, int length)
    {
        var random = new Random(files);
        var content = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < files; i++)
        {
            var bytes = new byte[length - 64];
            random.NextBytes(bytes);
            content["save/file-" + i + ".dat"] = bytes;
        }

        return new Framework.CloudSave.SaveContent { Files = content };
    }

    // Decodes as the client does and fails when the main thread's share (starting and taking the decode) passes the
    // frame budget; the wait for a worker is the routine's, not the frame's.
    private void Decoding<T>(byte[] input, Func<byte[], T> decode)
    {
        var onThread = System.Diagnostics.Stopwatch.StartNew();
        var decoding = Online.MessagePackHelper.StartDecode(input, decode);
        var spent = onThread.Elapsed;
        using (var pause = new ManualResetEventSlim())
        {
            while (!decoding.IsDone)
            {
                pause.Wait(1);
            }
        }

        onThread.Restart();
        try
        {
            decoding.Take();
        }
        catch (Exception e) when (IsRefusal(e))
        {
        }

        spent += onThread.Elapsed;
        if (spent > FrameBudget)
        {
            throw new SlowReadException("the main thread spent " + spent.TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms on an answer of " + input.Length + " bytes read as " + typeof(T).Name);
        }
    }
}

/// <summary>A read that passed its time bound without failing otherwise.</summary>
internal sealed class SlowReadException(string message) : Exception(message);
