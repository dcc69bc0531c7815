namespace HeapHustle.Masterdata;

/// <summary>A coin reward of the shop; IncreaseRate is a bonus in percent, shown when above 0.</summary>
public readonly record struct MasterDataCoinStruct(string Key, string Texture, int Value, int IncreaseRate);
