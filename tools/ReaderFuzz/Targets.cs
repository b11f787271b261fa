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
/// Backend answers read through the online codec: as envelopes of several record types, as bare records and as
/// JSON text for the logs. A hostile answer may only be refused with the codec's decode error.
/// </summary>
internal sealed class AnswerTarget : Target
{
    private readonly Online.MessagePackHelper codec = new();

    public AnswerTarget()
    {
        Online.MessagePackProtocol.Install();
        Seeds =
        [
            codec.Serialize(new Online.ServiceResponse<Online.AuthInfo> { Status = 200, Data = new() { ProfileId = "p-1", ApiToken = "token", ExpirationTime = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) } }),
            codec.Serialize(new Online.ServiceResponse<Framework.RemoteConfig.Response> { Status = 200, Data = new() { deprecation = new() { force = true, min = "1.0.0", max = "2.0.0", except = ["1.5.0"], specific = ["0.9.0"] } } }),
            codec.Serialize(new Online.ServiceResponse<Dictionary<string, List<TimeSpan?>>> { Status = 503, Data = new() { ["waits"] = [TimeSpan.FromSeconds(4), null] } }),
            codec.Serialize(new Online.ServiceResponse<Online.DummyResult> { Data = new() { DummyText = "ok" } }),
        ];
    }

    public override string Name => "answer";

    public override IReadOnlyList<byte[]> Seeds { get; }

    public override void Read(byte[] input)
    {
        Refusing(() => codec.DeserializeResponse<Online.AuthInfo>(input));
        Refusing(() => codec.DeserializeResponse<Framework.RemoteConfig.Response>(input));
        Refusing(() => codec.DeserializeResponse<Dictionary<string, List<TimeSpan?>>>(input));
        Refusing(() => codec.DeserializeResponse<List<object>>(input));
        Refusing(() => codec.Deserialize<Online.DummyResult>(input));
        Refusing(() => Online.MessagePackHelper.ToJson(input));
    }

    public override bool IsRefusal(Exception error) => error is MessagePack.MessagePackSerializationException;

    private void Refusing(Func<object?> read)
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
