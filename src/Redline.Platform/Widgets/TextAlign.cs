/*
 * Names three horizontal alignments for text; Left is the default value.
 */
namespace Redline.Platform.Widgets;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
