namespace Lanes.Client;

/// <summary>What a verification code is asked for. The first two are also the kinds of registration.</summary>
public enum VerifyCodeType
{
    PhoneRegister = 1,
    EmailRegister = 2,
    EmailResetPWD = 3,
    PhoneResetPWD = 4,
    BindPhone = 5,
    BindGoogle = 6,
    BindApple = 7,
}
