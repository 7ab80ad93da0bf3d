namespace Glossworks.Engine;

/// <summary>An event of a control (a click, a submit).</summary>
public class UiEvent : CallbackList
{
}

/// <summary>An event that carries a value (a toggle's state, a field's text, a scroll position).</summary>
public class UiEvent<T> : CallbackList<T>
{
}
