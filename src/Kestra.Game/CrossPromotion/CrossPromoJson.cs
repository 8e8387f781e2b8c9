using System.Text.Json.Serialization;

namespace Kestra.Game.CrossPromotion;

/// <summary>The list entry's reader made at build time: a natively compiled program has no reflection-based serializer.</summary>
[JsonSerializable(typeof(CrossPromo))]
internal sealed partial class CrossPromoJson : JsonSerializerContext;
