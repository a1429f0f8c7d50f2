/*
 * Measures preference access and JSON conversion against a uniquely named temporary folder. Setup
 * redirects the data folder there, stores 20 keys and prepares the JSON text that the parsing
 * benchmark reads; Cleanup undoes the redirection and deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Engine.Json;
using Engine.Storage;

namespace Benchmarks;

/// <summary>Cost of a preference write (atomic replace with a flush to disk) and of the record serializer on a save-file-sized record.</summary>
[MemoryDiagnoser]
public class StorageBenchmarks
{
    [Serializable]
    public class Levels
    {
        public int sizeLevel = 2;
        public int speedLevel = 1;
        public int timeLevel;
        public int damageLevel = 3;
    }

    [Serializable]
    public class Wrapper
    {
        public Levels[] name = [new()];
    }

    private readonly Wrapper _record = new();
    private string _folder = "";
    private string _json = "";
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "storage-bench-" + Guid.NewGuid().ToString("N"));
        // Has to precede the first SetInt, or the keys would be written under the previous data
        // folder.
        DataFolder.Override(_folder);
        for (int i = 0; i < 20; i++)
        {
            Preferences.SetInt("key_" + i, i);
        }

        _json = JsonUtility.ToJson(_record, true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataFolder.Override(null);
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The counter rises on each call, so a write never repeats the value stored just before it.
    /// </summary>
    [Benchmark]
    public void PreferenceWrite() => Preferences.SetInt("Money", ++_n);

    [Benchmark]
    public int PreferenceRead() => Preferences.GetInt("key_7");

    [Benchmark]
    public string RecordToPrettyJson() => JsonUtility.ToJson(_record, true);

    [Benchmark]
    public Wrapper RecordFromJson() => JsonUtility.FromJson<Wrapper>(_json);
}
