using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Snapline.Reporting;

/// <summary>The JSON shapes the reporting writes, made at build time so the players' native build needs no reflection.</summary>
[JsonSerializable(typeof(IReadOnlyDictionary<string, int>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(JsonObject))]
internal sealed partial class ReportingJson : JsonSerializerContext;
