using System.Xml.Linq;

namespace Beatkeeper.Desktop.Tests;

public class DocumentationCommentTests
{
    // The documentation the compiler wrote for the engine, the game and the host, beside these tests.
    public static TheoryData<string> Files() => new() { "Beatkeeper.Platform.xml", "Beatkeeper.Game.xml", "beatkeeper.xml" };

    [Theory]
    [MemberData(nameof(Files))]
    public void No_member_carries_two_summaries(string file)
    {
        var members = XDocument.Load(Path.Combine(AppContext.BaseDirectory, file)).Descendants("member").ToList();
        Assert.NotEmpty(members);

        var stacked = members.Where(m => m.Elements("summary").Count() > 1).Select(m => (string?)m.Attribute("name"));

        Assert.Empty(stacked);
    }
}
