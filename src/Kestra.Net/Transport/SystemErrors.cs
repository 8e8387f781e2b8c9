namespace Kestra.Net;

/// <summary>The Linux error numbers the transport's own system calls (see <see cref="DirectSender"/>, <see cref="DirectReceiver"/>) act on.</summary>
internal static class SystemErrors
{
    public const int Eintr = 4, Eagain = 11, Enosys = 38, Eopnotsupp = 95;
}
