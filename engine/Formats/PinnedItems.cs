namespace Ky.Engine.Formats;

/// <summary>
/// Items of a span pinned by the caller (<c>fixed</c>), readable from the workers of
/// <see cref="TextFileWriter.WriteLines{TState}"/>; valid only while the caller's <c>fixed</c> block runs.
/// </summary>
internal readonly unsafe struct PinnedItems<T>(T* items, int count)
    where T : unmanaged
{
    public int Count => count;

    public T this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));
}
