/*
 * Checks that a RuntimeLocal keeps a value per runtime: one object outlives two hosts in turn, and
 * the second finds null, not the first one's value.
 */
using Engine;

namespace Engine.Tests.Core;

public class RuntimeLocalTests
{
    [Fact]
    public void A_value_belongs_to_the_runtime_that_set_it()
    {
        var local = new RuntimeLocal<string>();
        using (new HeadlessHost())
        {
            local.Value = "first";
            Assert.Equal("first", local.Value);
        }
        using (new HeadlessHost())
        {
            Assert.Null(local.Value);
            local.Value = "second";
            Assert.Equal("second", local.Value);
            local.Value = null;
            Assert.Null(local.Value);
        }
    }
}
