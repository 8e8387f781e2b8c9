namespace Kestra.Engine;

public enum Key { Escape, Space, B, P }
