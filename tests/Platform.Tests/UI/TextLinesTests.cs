/*
 * Feeds one label several texts, a frame each, to show that no lines or height remain from the
 * text before.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class TextLinesTests : UITestBase
{
    private HeadlessBackend Backend => (HeadlessBackend)Host.Backend;

    [Fact]
    public void A_label_fed_one_text_after_another_draws_each_with_its_own_lines()
    {
        var go = new GameObject("label", typeof(RectTransform));
        go.transform.SetParent(CanvasObject.transform, false);
        var label = go.AddComponent<Text>();
        // A null text leaves the label untouched, which counts as one empty line. "\r\n" is a
        // single break, and "\n" alone gives two empty lines: nothing drawn, but twice the font
        // size in height.
        string[][] expected = [[""], ["one"], ["two", "lines"], ["three"], ["four"], ["", ""]];
        string[] texts = [null!, "one", "two\r\nlines", "three", "four", "\n"];
        for (var i = 0; i < texts.Length; i++)
        {
            if (texts[i] is not null)
                label.text = texts[i];
            Host.RunFrame();
            Assert.Equal(expected[i].Where(l => l.Length > 0), Backend.LastTexts);
            Assert.Equal(expected[i].Length * label.fontSize, label.preferredHeight);
        }
    }
}
