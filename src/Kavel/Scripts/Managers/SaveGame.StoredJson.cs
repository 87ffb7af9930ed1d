using System.Text.Json.Serialization;

namespace Kavel.Game;

/// <summary>
/// The slot wrapper's writer made at build time. A slot is saved at every stage change, and the general
/// serializer allocates its stack of nested records each time; this one writes straight through. It must
/// give the very text of <see cref="Kavel.Engine.JsonRecords.Write{T}"/> (the records hold public fields
/// only, in their stored order): SaveGameTests compares the two for a slot with every member set.
/// </summary>
[JsonSerializable(typeof(SavedDataSerialized))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Serialization)]
internal sealed partial class StoredSlotJson : JsonSerializerContext;
