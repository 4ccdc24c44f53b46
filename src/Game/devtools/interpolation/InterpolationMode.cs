/*
 * Selects between replaying buffered states and predicting beyond the newest one.
 */
namespace Game.devtools.interpolation;

public enum InterpolationMode
{
    INTERPOLATION = 0,
    EXTRAPOLATION = 1,
}
