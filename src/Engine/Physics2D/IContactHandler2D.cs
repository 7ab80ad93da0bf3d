namespace Glossworks.Engine;

/// <summary>The 2D twin of <see cref="IContactHandler"/>.</summary>
public interface IContactHandler2D
{
    void OnContactEnter2D(in Contact2D contact) { }
    void OnContactStay2D(in Contact2D contact) { }
    void OnContactExit2D(in Contact2D contact) { }
}
