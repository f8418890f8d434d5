using System.Text.Json.Serialization;

namespace Brasshelm.Game.Content;

/// <summary>
/// Serializer code for the content files, made when the game is compiled: reading them then needs no
/// reflection or code made at run time, which took a fifth of a second of every start.
/// </summary>
[JsonSerializable(typeof(EnvironmentFile))]
[JsonSerializable(typeof(LevelTable))]
[JsonSerializable(typeof(TipsFile))]
[JsonSerializable(typeof(KillCamera))]
[JsonSerializable(typeof(DifficultyScales))]
[JsonSerializable(typeof(EnvironmentStart))]
[JsonSerializable(typeof(RiflesFile))]
[JsonSerializable(typeof(StorePacksFile))]
[JsonSerializable(typeof(FeedSettings))]
internal sealed partial class ContentJson : JsonSerializerContext;
