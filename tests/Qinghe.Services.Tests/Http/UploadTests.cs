/*
 * Pins down the file upload: the exact bytes of the multipart body, the cleaning of the announced
 * file name, and the whole trip to a loopback server. BuildMultipartBody is first checked against
 * literal text and then serves as the expected value for the body that was really sent.
 */
using System.Text;
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class UploadTests
{
    [Fact]
    public void The_multipart_body_is_laid_out_byte_for_byte()
    {
        var body = HttpUtils.BuildMultipartBody("8DD5A1B2C3D4E5F", "aaaa.jpg", "PIC"u8);

        // Each line break is CR LF, and the closing boundary carries two extra dashes. A receiver
        // finds the parts by these bytes, so the comparison covers the whole body.
        Assert.Equal(
            "\r\n--8DD5A1B2C3D4E5F\r\nContent-Disposition:form-data;name=\"file\";filename=\"aaaa.jpg\"\r\n" +
            "Content-Type:application/octet-stream\r\n\r\nPIC\r\n--8DD5A1B2C3D4E5F--\r\n",
            Encoding.UTF8.GetString(body));
        // The boundary is the number in upper-case hexadecimal, without a prefix.
        Assert.Equal("8C1D1C6A9F6E000", HttpUtils.MakeBoundary(0x8C1D1C6A9F6E000));
    }

    /// <summary>
    /// Quotes and line breaks are removed, as they would end the quoted name or the header line;
    /// other characters, Chinese ones included, stay.
    /// </summary>
    [Theory]
    [InlineData("a.jpg", "a.jpg")]
    [InlineData("a\"; name=\"x.jpg", "a; name=x.jpg")]
    [InlineData("a.jpg\r\nContent-Type: text/html", "a.jpgContent-Type: text/html")]
    [InlineData("图片.png", "图片.png")]
    [InlineData("", "")]
    public void The_announced_file_name_cannot_break_out_of_its_header(string name, string sent) =>
        Assert.Equal(sent, HttpUtils.SafeFileName(name));

    [Fact]
    public void An_upload_sends_the_file_and_hands_back_the_reply()
    {
        using var run = new ServiceRun();
        using var server = new FakeHttpServer(_ => Reply.Json("""{"code":"0"}"""));
        string file = Path.Combine(run.DataFolder, "pic.bin");
        // The bytes 0 and 255 would be damaged if the file were handled as text.
        File.WriteAllBytes(file, [1, 2, 3, 0, 255]);
        var reply = new TaskCompletionSource<string>();

        HttpUtils.AsyncUploadFile(server.Address + "/upload", file, "aaaa.jpg", reply.SetResult);

        Assert.Equal("""{"code":"0"}""", Waiting.Result(reply));
        var request = server.Requests.Single();
        string contentType = request.Header("Content-Type")!;
        Assert.StartsWith("multipart/form-data;charset=utf-8;boundary=", contentType, StringComparison.Ordinal);
        // The boundary is taken from the header actually sent, so header and body are proved to
        // agree.
        string boundary = contentType["multipart/form-data;charset=utf-8;boundary=".Length..];
        Assert.Equal(HttpUtils.BuildMultipartBody(boundary, "aaaa.jpg", [1, 2, 3, 0, 255]), request.Body);
        // The run's clock stands still unless a test sets it, so the ticks can be compared
        // exactly.
        Assert.Equal(run.Now.Ticks.ToString("X"), boundary);
    }

    [Fact]
    public void An_upload_of_a_missing_file_answers_empty()
    {
        using var run = new ServiceRun();
        var reply = new TaskCompletionSource<string>();

        // Even when the file cannot be read the callback has to come, with empty text.
        HttpUtils.AsyncUploadFile(ServiceRun.DeadAddress, Path.Combine(run.DataFolder, "none.png"), "x.png", reply.SetResult);

        Assert.Equal("", Waiting.Result(reply));
        Assert.True(run.Log.Contains("网络异常(HttpPost_File)"));
    }
}
