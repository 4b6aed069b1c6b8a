using System.Text.Json.Serialization;

namespace Velmora.Scripts.Menu;

/// <summary>The clock's answer read by code generated at build time, so the AOT build reads it without reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 16)]
[JsonSerializable(typeof(OfflineEarnings.DateJson))]
internal sealed partial class OfflineEarningsJson : JsonSerializerContext;
