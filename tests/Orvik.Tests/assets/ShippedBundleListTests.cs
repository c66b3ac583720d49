/*
 * Feeds list texts straight to the parser, without an engine or files, and checks the version, the
 * bundle entries and the errors.
 */
namespace Orvik.Tests.Assets;

public sealed class ShippedBundleListTests
{
    /// <summary>
    /// A bad version gives 0 and a recorded problem, never an exception, and the bundles are still
    /// read. The third case has twenty digits, more than a long can hold; its trailing bar leaves
    /// an empty hash, which reads as null.
    /// </summary>
    [Theory]
    [InlineData("7\r\na.bundle|a_local.bundle|abc\n\nb.bundle|b.bundle\nshort\n", 7L, null)]
    [InlineData("v7|x\na.bundle|a_local.bundle|abc\nb.bundle|b.bundle", 0L, "'v7' is no integer")]
    [InlineData("99999999999999999999\na.bundle|a_local.bundle|abc\nb.bundle|b.bundle|", 0L, "is no integer")]
    public void TheVersionLineAndEveryBundleLineAreRead(string text, long version, string? problem)
    {
        var list = ShippedBundleList.Parse(text, "list.txt");
        Assert.Equal(version, list.Version);
        if (problem is null)
            Assert.Null(list.VersionProblem);
        else
            Assert.Contains(problem, list.VersionProblem);
        Assert.Equal(new ShippedBundleList.Entry("a_local.bundle", "abc"), list.Bundles["a.bundle"]);
        Assert.Equal(new ShippedBundleList.Entry("b.bundle", null), list.Bundles["b.bundle"]);
        Assert.Equal(2, list.Bundles.Count);
    }

    [Fact]
    public void BadListsFailWithTheReadersOwnError()
    {
        var twice = Assert.Throws<InvalidDataException>(() => ShippedBundleList.Parse("1\na|x\na|y\n", "list.txt"));
        Assert.Equal("Failed to read 'list.txt': remote bundle 'a' is listed twice.", twice.Message);
        // One character over the limit is enough to be refused, while empty text is a valid list
        // of version 0.
        var huge = Assert.Throws<InvalidDataException>(() => ShippedBundleList.Parse(new string('1', ShippedBundleList.MaxChars + 1), "list.txt"));
        Assert.Contains("more than", huge.Message);
        Assert.Equal(0, ShippedBundleList.Parse("", "list.txt").Version);
    }
}
