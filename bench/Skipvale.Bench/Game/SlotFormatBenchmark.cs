using BenchmarkDotNet.Attributes;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Game;

/// <summary>The two file forms of a five-level save on their own, in memory: the binary (MS-NRBF) form and the JSON form.</summary>
[MemoryDiagnoser]
public class SlotFormatBenchmark
{
    private GameData m_data = null!;
    private byte[] m_binary = [];
    private string m_json = "";

    [GlobalSetup]
    public void Setup()
    {
        m_data = SaveSlotBenchmark.FiveLevels();
        m_binary = BinarySlotFormat.ToBytes(m_data);
        m_json = m_data.ToJson();
    }

    /// <summary>Write the record and read it back.</summary>
    [Benchmark]
    public GameData? BinaryWriteAndRead() => BinarySlotFormat.Read(BinarySlotFormat.ToBytes(m_data), out _);

    [Benchmark]
    public byte[] BinaryWrite() => BinarySlotFormat.ToBytes(m_data);

    [Benchmark]
    public GameData? BinaryRead() => BinarySlotFormat.Read(m_binary, out _);

    /// <summary>Write the text and read it back, with its shape check.</summary>
    [Benchmark]
    public GameData? JsonWriteAndRead() => JsonSlotFormat.Read(m_data.ToJson(), out _);

    [Benchmark]
    public string JsonWrite() => m_data.ToJson();

    [Benchmark]
    public GameData? JsonRead() => JsonSlotFormat.Read(m_json, out _);
}
