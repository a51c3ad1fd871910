namespace Trelvik.Game;

/// <summary>Language value stored under "yuyan": 0 Chinese (also what an absent key reads as), 1 English.</summary>
public enum yuyan
{
    zhongwen = 0,
    yingwen = 1,
}
