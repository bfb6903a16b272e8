/*
 * Deserializes small JSON documents into RemoteConfigModel to pin how JSON names map to members
 * and what a missing section yields.
 */
using Newtonsoft.Json;
using TavrellCommon.CrossPromo;

namespace TavrellCommon.Tests.CrossPromo;

public sealed class RemoteConfigModelTests
{
    [Fact]
    public void The_document_is_read_by_member_name_with_unknown_members_ignored()
    {
        // "version" and "other" have to be skipped without an error, while "package" must end up
        // in PackageName.
        const string json = """{"version":3,"features":{"other":{},"crosspromo":{"banners":[{"package":"com.example.app"}]}}}""";

        var model = JsonConvert.DeserializeObject<RemoteConfigModel>(json)!;

        Assert.Equal("com.example.app", Assert.Single(model.Features!.CrossPromo!.Value.Banners!).PackageName);
    }

    [Fact]
    public void A_document_without_features_has_none()
    {
        var model = JsonConvert.DeserializeObject<RemoteConfigModel>("""{"somethingElse":true}""")!;

        Assert.Null(model.Features);
    }
}
