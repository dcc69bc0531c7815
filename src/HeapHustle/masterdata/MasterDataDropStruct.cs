namespace HeapHustle.Masterdata;

/// <summary>A drop item: its picture ("Textures/Drops/drop_" + Texture) and the picture's scale in the next-drop bubble.</summary>
public readonly record struct MasterDataDropStruct(string Texture, float Scale);
