using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>Costs of the wallet on its live paths: one coin credit (bind, encrypt, store) and one cold read of the
/// balance (digits, decrypt, parse).</summary>
[MemoryDiagnoser]
public class WalletBenchmarks
{
    private string stored = "";

    [GlobalSetup]
    public void Setup()
    {
        PlayerPrefs.UseMemory();
        PlatformLog.writeToConsole = false;
        DeviceDataModel.ResetCache();
        PellumData.earnedCoins(25);
        stored = PlayerPrefs.GetString(DeviceDataModel.storagelocalkey, "");
    }

    [Benchmark]
    public void CreditCoins() => PellumData.earnedCoins(1);

    [Benchmark]
    public long ColdBalance()
    {
        DeviceDataModel.ResetCache();
        PlayerPrefs.SetString(DeviceDataModel.storagelocalkey, stored);
        return PellumData.totalCoins();
    }
}
