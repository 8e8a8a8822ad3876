namespace Vantor.Tests.Resources;

public class UVersionCodeTests
{
    [Theory]
    [InlineData("1.2.3", "1.2.3", "123", "1.2.4", "1.2.2")]
    [InlineData("2.x.5", "2.0.5", "205", "2.0.6", "2.0.4")]
    [InlineData("1.2.0", "1.2.0", "120", "1.2.1", "1.2.-1")]
    [InlineData("3..", "3.0.0", "300", "3.0.1", "3.0.-1")]
    [InlineData("7", "7", "7", "8", "6")]
    [InlineData("", "", "", "", "")]
    [InlineData(null, "", "", "", "")]
    public void Tags_and_their_texts(string? text, string full, string shortForm, string upper, string lower)
    {
        var v = new UVersionCode(text);
        Assert.Equal(full, v.ToString());
        Assert.Equal(shortForm, v.ToShortString());
        Assert.Equal(upper, v.GetUpperVersion());
        Assert.Equal(lower, v.GetLowerVersion());
    }

    [Theory]
    [InlineData("2.0", "2.0.1", 0)]
    [InlineData("1.2", "1.2.7", 0)]
    [InlineData("2.1", "2.0.9", 1)]
    [InlineData("2.0.9", "2.1", -1)]
    [InlineData("10.0", "9.9", 1)]
    [InlineData("", "1.0", 0)]
    public void Compare_goes_tag_by_tag_up_to_the_shorter_list(string a, string b, int expected)
    {
        Assert.Equal(expected, new UVersionCode(a).Compare(new UVersionCode(b)));
    }
}
