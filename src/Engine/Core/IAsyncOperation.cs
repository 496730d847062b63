namespace Engine.Core;

/// <summary>Work that finishes later (a web or package request); a routine can wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
