/*
 * Lists the parameter kinds by which an animator sync chooses how to store, send and apply a
 * value.
 */
namespace Kestra.Net;

public enum NetAnimatorParameterKind
{
    Float,
    Integer,
    Bool,
    Trigger,
}
