/// <summary>The kinds of name-verification result the account library reports.</summary>
public enum VerifyResultType : int
{
    LoginSuccess = 0,
    UserSuccess = 1,
    GameSuccess = 2,
    Fail = 3,
}
