namespace Brolly.Engine.Scenes;

/// <summary>An open stage of a <see cref="StageAllocations"/>, closed by <see cref="Dispose"/> (a <c>using</c>); the
/// empty scope of books that are off does nothing. A ref struct: it lives on the stack, never boxed.</summary>
public readonly ref struct AllocationScope
{
    readonly StageAllocations? books;
    readonly int outer;

    internal AllocationScope(StageAllocations books, int outer)
    {
        this.books = books;
        this.outer = outer;
    }

    public void Dispose() => books?.Close(outer);
}
