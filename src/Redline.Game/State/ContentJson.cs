using System.Text.Json.Serialization;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;

namespace Redline.Game.State;

/// <summary>
/// Readers for the content files (cars, tracks), generated at build time: no reflection over the types at start-up,
/// and the same code in a precompiled build.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(CarCatalog))]
[JsonSerializable(typeof(TrackData))]
internal sealed partial class ContentJson : JsonSerializerContext;
