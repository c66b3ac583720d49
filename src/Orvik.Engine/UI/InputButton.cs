/*
 * Tells which button a pointer event concerns; InputField takes focus only from Left clicks.
 */
namespace Orvik.Engine.UI;

public enum InputButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
