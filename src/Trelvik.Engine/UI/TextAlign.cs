/*
 * Places text in its rectangle; TextLayout.LineOrigin derives x from the column, y from the row.
 */
namespace Trelvik.Engine;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
