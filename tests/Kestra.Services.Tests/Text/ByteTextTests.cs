namespace Kestra.Services.Tests.Text;

public class ByteTextTests
{
    // Every length up to a few groups past the identity's sizes (16 and 32 bytes), in seeded random bytes, plus the
    // extremes of each byte: the hand loops must give what the framework's encoders gave.
    public static TheoryData<byte[]> Inputs()
    {
        var data = new TheoryData<byte[]>();
        var random = new Random(4711);
        for (int length = 0; length <= 70; length++)
        {
            var bytes = new byte[length];
            random.NextBytes(bytes);
            data.Add(bytes);
        }
        data.Add([0x00, 0x00, 0x00]);
        data.Add([0xFF, 0xFF, 0xFF, 0xFF]);
        data.Add([0xFB, 0xFF, 0xBF]);
        data.Add([.. Enumerable.Range(0, 256).Select(b => (byte)b)]);
        data.Add(new byte[600]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Hex_is_what_the_framework_writes_in_lower_case(byte[] bytes) =>
        Assert.Equal(Convert.ToHexStringLower(bytes), ByteText.Hex(bytes));

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Url_base64_is_the_framework_base64_without_padding_and_with_the_url_digits(byte[] bytes) =>
        Assert.Equal(Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_'), ByteText.Base64Url(bytes));
}
