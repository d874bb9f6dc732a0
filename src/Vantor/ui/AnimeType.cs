namespace VantorLib.UI;

/// <summary>The recipe of a fade: eased slides, bounces, jumps or a flicker.</summary>
public enum AnimeType
{
    DEFAULT = 0,
    CURVE = 1,
    IN = 2,
    OUT = 3,
    IN_OUT = 4,
    LINER = 5,
    BOUNCE = 6,
    DOUBLE_BOUNCE = 7,
    JUMP_INOUT = 8,
    JUMP_BOUNCE = 9,
    FLASH = 10,
}
