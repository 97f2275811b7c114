/*
 * Checks how ContentFolder finds its directory, reads JSON from it and words its failures. The
 * tests work on real files: the constructor makes a uniquely named directory under the temp path,
 * a test puts in just what its case needs, and Dispose deletes the whole tree. xUnit builds a new
 * instance for each test case, so no case sees the files of another.
 */
using System.Text.Json;
using Tarnwick.Platform.Assets;

namespace Tarnwick.Platform.Tests.Assets;

public sealed class ContentFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarnwick-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolderTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    private sealed class Prices
    {
        /// <summary>
        /// Lower case like the key in the JSON, because the default serializer options match names
        /// case-sensitively.
        /// </summary>
        public int fuel { get; set; }
    }

    [Theory]
    [InlineData("bin", "bin/content", "bin/content")]           // copied next to the binaries
    [InlineData("src/App/bin/Release", "content", "content")]   // a build tree without the copy: the repository's
    [InlineData("bin", null, "bin/content")]                    // none anywhere: the one beside, so errors name it
    public void The_folder_is_found_beside_the_binaries_or_else_above_them(string binaries, string? existing, string expected)
    {
        Directory.CreateDirectory(Path.Combine(root, binaries));
        if (existing is not null) Directory.CreateDirectory(Path.Combine(root, existing));
        // In the second case the search climbs from src/App/bin/Release through four parents
        // before it meets content in the root.
        Assert.Equal(Path.Combine(root, expected), ContentFolder.Locate(Path.Combine(root, binaries)));
    }

    [Theory]
    [InlineData(null, "could not be read: it is missing.")]
    [InlineData("{ \"fuel\": ", "is not valid: it stops being JSON at line 1, column 11.")]
    [InlineData("{\n  \"fuel\": \u00ff\u00fe }", "is not valid: it stops being JSON at line 2, column 11.")]
    [InlineData("{ \"fuel\": \"lots\" }", "is not valid: field $.fuel (line 1, column 17) is unknown or holds the wrong kind of value.")]
    [InlineData("[ 1 ]", "is not valid: the top level (line 1, column 2) is unknown or holds the wrong kind of value.")]
    [InlineData("null", "is not valid: it is empty.")]
    public void A_missing_or_faulty_file_fails_in_one_line_naming_the_file_and_the_place_but_not_the_machine_path(string? text, string says)
    {
        // A null text writes no file, and only that case may report IsMissing.
        if (text is not null) File.WriteAllText(Path.Combine(root, "prices.json"), text);
        // Columns are the JSON reader's zero-based byte position plus one: ten bytes precede the
        // break in the first faulty text, hence column 11.
        var error = Assert.Throws<ContentFileException>(() => new ContentFolder(root).ReadJson<Prices>("prices.json", JsonSerializerOptions.Default));
        Assert.Equal("Content file \"prices.json\" " + says, error.Message);
        Assert.Equal("prices.json", error.FileName);
        Assert.Equal(text is null, error.IsMissing);
    }

    [Fact]
    public void A_good_file_reads_and_a_sub_folder_reads_the_same_way()
    {
        Directory.CreateDirectory(Path.Combine(root, "localization"));
        // The root itself holds no prices.json, so the 3 can only come from the sub-folder.
        File.WriteAllText(Path.Combine(root, "localization", "prices.json"), "{ \"fuel\": 3 }");
        Assert.Equal(3, new ContentFolder(root).Folder("localization").ReadJson<Prices>("prices.json", JsonSerializerOptions.Default).fuel);
    }

    [Theory]
    [InlineData("../prices.json")]
    [InlineData("sub/prices.json")]
    [InlineData("..")]
    public void A_name_that_is_a_path_is_refused(string name)
    {
        // Throws accepts the exact type only, so a ContentFileException for a file that is not
        // there would fail the test.
        var error = Assert.Throws<ArgumentException>(() => new ContentFolder(root).ReadText(name));
        Assert.Contains(name, error.Message);
    }
}
