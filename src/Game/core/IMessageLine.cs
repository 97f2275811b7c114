namespace Tarnwick.Game;

/// <summary>The driving screen's message line as the truck and the services see it: one text at a time.</summary>
public interface IMessageLine
{
    void Write(string text);
}
