namespace Glossworks.Engine;

/// <summary>Work split by rows: <see cref="Rows"/> may run on several threads at once, each with its own range.</summary>
public interface IRowJob
{
    void Rows(int fromRow, int toRow);
}
