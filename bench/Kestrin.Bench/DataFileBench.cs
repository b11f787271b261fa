/*
 * Setup builds both tables in memory, writes them with the project's serializer, and lets
 * protobuf-net read those bytes into its own contract types. Both sides therefore read the same
 * bytes and write the same data from their own objects. The benchmarks only read what Setup made
 * and use a new stream for each call. DataFileRatio also calls Setup and the character benchmarks
 * directly, so they must work without BenchmarkDotNet's runner.
 */
using BenchmarkDotNet.Attributes;
using Framework.Data;
using Framework.VelmWin;
using Game.Data;
using Kestrin.Contracts;

namespace Kestrin.Bench;

/// <summary>Reading and writing a 1,000-row character table and a 500-element window file, beside protobuf-net.</summary>
[MemoryDiagnoser]
public class DataFileBench
{
    private readonly ProtobufSerializer serializer = new();
    private List<CharacterData> characters = null!;
    private List<VLWContainerModel> windows = null!;
    private byte[] characterFile = null!;
    private byte[] windowFile = null!;
    private List<PbGameData> peerCharacters = null!;
    private PbWindowFile peerWindows = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Registration comes before the first use of the serializer, in the Write calls below.
        GameRecordsSerializer.Register();
        characters = new List<CharacterData>(1000);
        for (var i = 0; i < 1000; i++)
        {
            // Values vary by row through remainders: row 13 gets speed 3, defense 6, pass 3, shoot
            // 4 and ultimate type 3. The four stats together repeat only after 630 rows.
            characters.Add(new CharacterData
            {
                ID = "character_" + i,
                isAvailable = true,
                isAI = i % 2 == 0,
                idPlayer = i,
                name = "Player " + i,
                spritePath = "Characters/Sprites/P" + i,
                blueprintUIPath = "Characters/UI/P" + i,
                blueprintPath = "Characters/Match/P" + i,
                stats = new CharacterStats { baseSpeed = i % 10, baseDefense = i % 7, basePass = i % 5, baseShoot = i % 9 },
                ultimate = new UltimateInfos { name = "Power", spriteOffPath = "U/off", spriteOnPath = "U/on", description = "A power", type = (TypeUltimate)(i % 10) },
                baseUnlocked = i < 3,
                isMale = i % 3 == 0,
            });
        }

        var root = new VLWContainerModel { Id = "Bench" };
        // With the root, 499 children make 500 elements: 167 buttons, 166 labels and 166
        // containers.
        for (var i = 0; i < 499; i++)
        {
            VLWElementModel child = (i % 3) switch
            {
                0 => new VLWButtonModel { Id = "b" + i, Text = "Button " + i, X = i },
                1 => new VLWLabelModel { Id = "l" + i, Text = "Label " + i, TextColor = "FFFFFF", Y = i },
                _ => new VLWContainerModel { Id = "c" + i, Width = i },
            };
            root.Children!.Add(child);
        }

        // Wrapped in a list because ReadWindows asks for a list of containers.
        windows = [root];
        characterFile = Write(characters);
        windowFile = Write(windows);
        // The peers must come after both files are written, as they are decoded from them; bytes
        // that protobuf-net cannot parse stop Setup here.
        peerCharacters = ProtoBuf.Serializer.Deserialize<List<PbGameData>>(new MemoryStream(characterFile));
        peerWindows = ProtoBuf.Serializer.Deserialize<PbWindowFile>(new MemoryStream(windowFile));
    }

    /// <summary>
    /// As the class's only baseline, this is what the ratio column sets the other rows against, the
    /// window rows included; compare those with their own Peer row by time.
    /// </summary>
    [Benchmark(Baseline = true)]
    public object ReadCharacters() => serializer.Deserialize(new MemoryStream(characterFile), null, typeof(List<CharacterData>))!;

    [Benchmark]
    public object ReadCharactersPeer() => ProtoBuf.Serializer.Deserialize<List<PbGameData>>(new MemoryStream(characterFile));

    [Benchmark]
    public long WriteCharacters()
    {
        // The stream starts empty in each write benchmark, so growing its buffer counts in time
        // and memory for both sides.
        var stream = new MemoryStream();
        serializer.Serialize(stream, characters);
        return stream.Length;
    }

    [Benchmark]
    public long WriteCharactersPeer()
    {
        var stream = new MemoryStream();
        ProtoBuf.Serializer.Serialize(stream, peerCharacters);
        return stream.Length;
    }

    [Benchmark]
    public object ReadWindows() => serializer.Deserialize(new MemoryStream(windowFile), null, typeof(List<VLWContainerModel>))!;

    [Benchmark]
    public object ReadWindowsPeer() => ProtoBuf.Serializer.Deserialize<PbWindowFile>(new MemoryStream(windowFile));

    [Benchmark]
    public long WriteWindows()
    {
        var stream = new MemoryStream();
        serializer.Serialize(stream, windows);
        return stream.Length;
    }

    [Benchmark]
    public long WriteWindowsPeer()
    {
        var stream = new MemoryStream();
        ProtoBuf.Serializer.Serialize(stream, peerWindows);
        return stream.Length;
    }

    private byte[] Write(object value)
    {
        var stream = new MemoryStream();
        serializer.Serialize(stream, value);
        // Copies only the bytes written, without the spare capacity of the stream's buffer.
        return stream.ToArray();
    }
}
