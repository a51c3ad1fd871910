namespace Trelvik.Game;

/// <summary>Language value stored under "yuyan": 0 Chinese, 1 English; before any is stored, the system's (see <see cref="File_d_x.语言读"/>).</summary>
public enum yuyan
{
    zhongwen = 0,
    yingwen = 1,
}
