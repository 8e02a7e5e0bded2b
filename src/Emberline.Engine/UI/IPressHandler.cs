namespace Emberline.Engine.UI;

/// <summary>A component on a widget's object that wants the pointer going down on the object (true) and coming up again (false), wherever it is then.</summary>
public interface IPressHandler
{
    void OnPress(bool isDown);
}
