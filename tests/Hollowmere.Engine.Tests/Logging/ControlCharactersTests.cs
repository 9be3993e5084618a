using Hollowmere.Engine.Logging;

namespace Hollowmere.Engine.Tests.Logging;

public sealed class ControlCharactersTests
{
    [Theory]
    [InlineData("key \u001b]0;owned\u0007 unknown", "key \\x1b]0;owned\\x07 unknown")]
    [InlineData("red \u001b[31m, 8-bit \u009b31m, rub out \u007f", "red \\x1b[31m, 8-bit \\x9b31m, rub out \\x7f")]
    [InlineData("back\rover, nul\0", "back\\x0dover, nul\\x00")]
    [InlineData("name \u202egnp.exe", "name \\u202egnp.exe")]
    [InlineData("two lines\n\tand a tab, é and 木 kept", "two lines\n\tand a tab, é and 木 kept")]
    public void Control_characters_are_shown_escaped_and_the_rest_kept(string text, string shown)
    {
        Assert.Equal(shown, ControlCharacters.Escape(text));
    }
}
