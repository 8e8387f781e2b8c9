/*
 * Checks that CrossPromo entries read through the CrossPromoJson metadata come out exactly as they
 * do through reflection-based deserialization, for accepted and refused input alike. Each entry is
 * parsed once and deserialized by both routes, and Read flattens either outcome to text so that
 * one equality covers values and failures. The reflection result is the reference, so no expected
 * values are written down.
 */
using System.Text.Json;
using Kestra.Game.CrossPromotion;

namespace Kestra.Game.Tests.Services;

public class CrossPromoJsonTests
{
    /// <summary>
    /// The entries sit on edges where two readers could differ: 2147483648 is one above
    /// int.MaxValue, -2147483648 is int.MinValue, and 1e2 spells the 100 of the next entry with an
    /// exponent.
    /// </summary>
    public static TheoryData<string> Entries => new()
    {
        """{"gameName":"A","gameUrlPlayStore":"https://play.example/a","gameUrlAppStore":"https://apps.example/a","imageUrl":"https://img.example/a.png","promoType":"image","id":3,"order":-2,"parentId":7}""",
        """{"promoType":"video","_meta_":{"createdBy":"x","createdDate":"2020","lastModifiedBy":"y","lastModifiedDate":"2021"}}""",
        """{"promoType":"image","_meta_":null,"gameName":null,"imageUrl":null}""",
        """{"promoType":"image","_meta_":{"createdBy":1}}""",
        """{"promoType":"image","_meta_":[]}""",
        """{"promoType":"image","id":"3"}""",
        """{"promoType":"image","id":1.5}""",
        """{"promoType":"image","id":2147483648}""",
        """{"promoType":"image","id":null}""",
        """{"promoType":"image","gameName":5}""",
        """{"promoType":"image","GameName":"case","ID":4}""",
        """{"promoType":"image","gameName":"first","gameName":"second"}""",
        """{"promoType":"image","extra":{"deep":[1,2,{"x":null}]},"order":1e2}""",
        """{"promoType":"image","order":100}""",
        """{"promoType":"image","gameName":"\u00e9\ud83d\ude00 \"q\""}""",
        """{"promoType":"image","parentId":-2147483648,"id":0}""",
        """{"promoType":"image","id":true}""",
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_reads_as_the_reflection_serializer_read_it(string json)
    {
        using var document = JsonDocument.Parse(json);
        Assert.Equal(Read(() => document.RootElement.Deserialize<CrossPromo>()), Read(() => document.RootElement.Deserialize(CrossPromoJson.Default.CrossPromo)));
    }

    /// <summary>
    /// A refusal is reduced to its JSON path, so both routes must stop at the same property while
    /// their message texts may differ. Another kind of exception is not caught and fails the test.
    /// </summary>
    static string Read(Func<CrossPromo?> read)
    {
        try
        {
            var e = read();
            return e is null ? "null" : string.Join("|", e.gameName, e.gameUrlPlayStore, e.gameUrlAppStore, e.imageUrl, e.promoType, e.id, e.order, e.parentId,
                e._meta_ is null ? "no meta" : string.Join("|", e._meta_.createdBy, e._meta_.createdDate, e._meta_.lastModifiedBy, e._meta_.lastModifiedDate));
        }
        catch (JsonException x) { return "refused: " + x.Path; }
    }
}
