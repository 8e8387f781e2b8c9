namespace Kestra.Engine;

/// <summary>Reads a stored file's bytes; false with the reason when they are not a whole, good file.</summary>
public delegate bool FileParser<T>(byte[] bytes, out T value, out string error);
